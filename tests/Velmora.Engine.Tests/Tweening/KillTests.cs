/*
 * Covers the ways to end a tween early: by its own handle, by target, by id or all at once, with
 * or without completing it. Fade builds a linear tween of the shared alpha field and tags it with
 * the panel, so a kill by target finds it. The stage steps time by hand, and its Log callbacks add
 * "name@time" entries to Events, which show both what fired and when.
 */
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

public class KillTests
{
    private readonly TweenStage stage = new();
    private readonly object panel = new();
    private float alpha = 1;

    /// <summary>
    /// Linear, so alpha can be worked out from the elapsed time; the start value is whatever alpha
    /// holds, 1 in a fresh test.
    /// </summary>
    private PropertyTween<float> Fade(float end, float seconds) =>
        stage.Tweens.To(() => alpha, a => alpha = a, end, seconds).SetEase(Ease.Linear).SetTarget(panel);

    [Fact]
    public void Killing_stops_the_tween_where_it_is_and_none_of_its_callbacks_fire_afterwards()
    {
        var tween = Fade(0, 1).OnUpdate(stage.Log("update")).OnComplete(stage.Log("complete")).OnKill(stage.Log("kill"));
        stage.Frame(0.5);
        tween.Kill();
        stage.Frame(1);
        Assert.Equal(0.5f, alpha, 4);
        // The kill callback fires within Kill, at 0.50. The further second adds neither an update
        // nor a completion.
        Assert.Equal(["update@0.50", "kill@0.50"], stage.Events);
        Assert.Equal(0, stage.Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_with_complete_applies_the_end_and_fires_the_completion()
    {
        var tween = Fade(0, 1).OnComplete(stage.Log("complete")).OnKill(stage.Log("kill"));
        stage.Frame(0.25);
        tween.Kill(complete: true);
        Assert.Equal(0f, alpha);
        // Completion comes before the kill callback, both at the time of the call, not at the
        // tween's planned end.
        Assert.Equal(["complete@0.25", "kill@0.25"], stage.Events);
    }

    [Fact]
    public void Completing_a_sequence_fires_its_remaining_callbacks_in_order()
    {
        var sequence = stage.Tweens.Sequence()
            .Append(Fade(0, 1)).AppendCallback(stage.Log("one")).AppendInterval(1).AppendCallback(stage.Log("two"));
        stage.Frame(0.5);
        // The callbacks were due at 1 s and 2 s. Completing skips the fade's rest and the interval
        // and fires both at 0.50.
        sequence.Kill(complete: true);
        Assert.Equal(0f, alpha);
        Assert.Equal(["one@0.50", "two@0.50"], stage.Events);
    }

    [Fact]
    public void Killing_by_target_stops_every_tween_of_that_target_and_leaves_the_others()
    {
        var other = 0f;
        Fade(0, 1);
        stage.Tweens.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear);
        stage.Frame(0.5);

        Assert.True(stage.Tweens.IsTweening(panel));
        // Returns how many tweens were killed; the untargeted one is not counted and goes on to
        // its end.
        Assert.Equal(1, stage.Tweens.Kill(panel));
        Assert.False(stage.Tweens.IsTweening(panel));
        stage.Frame(0.5);
        Assert.Equal(0.5f, alpha, 4);
        Assert.Equal(1f, other);
    }

    [Fact]
    public void A_fade_started_after_killing_the_target_does_not_fight_the_old_one()
    {
        Fade(1, 1);                               // a window opening
        stage.Frame(0.25);
        // Without this the first fade would keep writing 1 for another 0.75 s, outlasting the
        // closing fade and undoing it.
        stage.Tweens.Kill(panel);
        Fade(0, 0.5f);                            // closed at once
        stage.Play(0.5, step: 0.05);
        Assert.Equal(0f, alpha);
    }

    [Fact]
    public void Killing_a_tween_inside_a_sequence_silences_it_and_the_sequence_plays_on()
    {
        var other = 0f;
        stage.Tweens.Sequence()
            .Append(stage.Tweens.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(Fade(0, 1).OnComplete(stage.Log("fade")))
            .OnComplete(stage.Log("sequence"));
        stage.Frame(0.5);
        // Only the inner fade carries the target, so the count is 1 and the enclosing sequence
        // stays alive.
        Assert.Equal(1, stage.Tweens.Kill(panel));
        stage.Frame(0.5);
        Assert.Equal(0.5f, alpha, 4);
        Assert.Equal(1f, other);
        // The sequence keeps its length of 1 s although one part died at 0.5, and the fade's
        // completion stays silent.
        Assert.Equal(["sequence@1.00"], stage.Events);
    }

    [Fact]
    public void A_tween_killed_by_an_earlier_tweens_callback_does_not_move_in_that_frame()
    {
        var other = 0f;
        // Created first and so updated first. Its 0.1 s ends within the 0.5 s frame, and the
        // callback kills the victim before the victim's turn.
        stage.Tweens.To(() => other, v => other = v, 1f, 0.1f).OnComplete(() => stage.Tweens.Kill(panel));
        var victim = Fade(0, 1).OnUpdate(stage.Log("victim"));
        stage.Frame(0.5);
        Assert.Empty(stage.Events);
        // Still the exact start value: the victim was skipped, not moved and then stopped.
        Assert.Equal(1f, alpha);
        Assert.True(victim.IsKilled);
    }

    [Fact]
    public void Kill_all_with_complete_finishes_everything_and_ids_group_tweens()
    {
        Fade(0, 1).SetId("question").OnComplete(stage.Log("fade"));
        var timer = stage.Tweens.DelayedCall(5, stage.Log("timer")).SetId("question");
        stage.Frame(0.5);

        // The id reaches plain tweens and delayed calls alike; completing fires the timer 4.5 s
        // ahead of its time.
        Assert.Equal(2, stage.Tweens.Kill("question", complete: true));
        Assert.Equal(["fade@0.50", "timer@0.50"], stage.Events);
        Assert.False(timer.IsActive);
        Assert.Equal(0, stage.Tweens.KillAll());
    }
}
