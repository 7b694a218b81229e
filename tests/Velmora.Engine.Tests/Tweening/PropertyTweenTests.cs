/*
 * Runs single tweens against a manually advanced clock and compares the captured variable or the
 * event list with numbers worked out by hand. A test creates a tween through stage.Tweens, chains
 * its settings, then calls stage.Frame, which advances the clock before it updates the runner.
 * Nothing moves between frames, so settings must be chained before the first Frame and results
 * read after it. xUnit creates a new instance for each test, so stage and alpha start fresh.
 */
using System.Numerics;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

public class PropertyTweenTests
{
    private readonly TweenStage stage = new();
    private float alpha = 1;

    [Fact]
    public void A_tween_does_nothing_until_the_next_frame_and_lands_exactly_on_its_end()
    {
        // Half of the 0.3 seconds takes alpha from 1 to 0.5.
        stage.Tweens.To(() => alpha, a => alpha = a, 0f, 0.3f).SetEase(Ease.Linear);
        Assert.Equal(1f, alpha);

        stage.Frame(0.15);
        Assert.Equal(0.5f, alpha, 4);

        // This frame overshoots the end by far, so the exact comparison with 0 shows that progress
        // stops at the end value.
        stage.Frame(1);
        Assert.Equal(0f, alpha);
        Assert.Equal(0, stage.Tweens.ActiveCount);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over_not_when_created()
    {
        var x = 0f;
        stage.Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        stage.Frame(0.25);
        Assert.Equal(0f, x);
        // The second quarter second uses up the delay, and the start is read then as 4. Half a
        // second later x is 4 + (10 - 4) * 0.5 = 7; a start read at creation would give 5.
        x = 4;                                   // moved by someone else during the delay
        stage.Frame(0.25);
        stage.Frame(0.5);
        Assert.Equal(7f, x, 4);
    }

    [Fact]
    public void The_ease_shapes_the_way()
    {
        // InQuad squares the progress: 0.5 becomes 0.25, so alpha has covered a quarter of the way
        // from 1 to 0.
        stage.Tweens.To(() => alpha, a => alpha = a, 0f, 1f).SetEase(Ease.InQuad);
        stage.Frame(0.5);
        Assert.Equal(0.75f, alpha, 4);
    }

    [Fact]
    public void From_plays_from_the_given_value_to_the_current_one()
    {
        var position = new Vector2(100, 50);
        // From turns the direction round: the current (100, 50) becomes the end, and the
        // Vector2.Zero passed to To no longer decides where the tween lands.
        stage.Tweens.To(() => position, p => position = p, Vector2.Zero, 1f).From(new Vector2(0, 0)).SetEase(Ease.Linear);
        stage.Frame(0.5);
        Assert.Equal(new Vector2(50, 25), position);
        stage.Frame(0.5);
        Assert.Equal(new Vector2(100, 50), position);
    }

    [Fact]
    public void A_relative_end_is_an_offset_from_the_start()
    {
        var y = 20f;
        stage.Tweens.To(() => y, v => y = v, 150f, 1f).SetRelative();
        stage.Frame(1);
        Assert.Equal(170f, y);
    }

    [Fact]
    public void Callbacks_fire_in_order_start_updates_complete()
    {
        // Two frames of 0.1 fill the 0.2 seconds. The third adds nothing, and natural completion
        // does not call OnKill, so "kill" must be missing from the list.
        stage.Tweens.To(() => alpha, a => alpha = a, 0f, 0.2f)
            .OnStart(stage.Log("start")).OnUpdate(() => stage.Events.Add("update"))
            .OnComplete(stage.Log("complete")).OnKill(() => stage.Events.Add("kill"));
        stage.Frame(0.1);
        stage.Frame(0.1);
        stage.Frame(0.1);
        Assert.Equal(["start@0.10", "update", "update", "complete@0.20"], stage.Events);
    }

    [Fact]
    public void A_custom_curve_replaces_the_ease()
    {
        // The curve returns 0 before half time and 1 from then on, so alpha jumps from start to
        // end between 0.4 and 0.6.
        stage.Tweens.To(() => alpha, a => alpha = a, 0f, 1f).SetEase(t => t < 0.5f ? 0 : 1);
        stage.Frame(0.4);
        Assert.Equal(1f, alpha);
        stage.Frame(0.2);
        Assert.Equal(0f, alpha);
    }

    [Fact]
    public void A_zero_length_tween_sets_its_end_on_the_next_frame_and_completes()
    {
        var done = false;
        stage.Tweens.To(() => alpha, a => alpha = a, 0f, 0f).OnComplete(() => done = true);
        Assert.False(done);
        // Even a frame that adds no time finishes a tween of zero length; creating it alone does
        // not.
        stage.Frame(0);
        Assert.Equal(0f, alpha);
        Assert.True(done);
    }

    [Fact]
    public void Float_hands_every_value_to_its_callback()
    {
        var seen = new List<float>();
        // Falls from 30 to 0 in 30 seconds, so 10 seconds take off 10. The start value 30 itself
        // is not reported.
        stage.Tweens.Float(30, 0, 30, seen.Add).SetEase(Ease.Linear);
        stage.Frame(10);
        stage.Frame(10);
        stage.Frame(10);
        Assert.Equal([20f, 10f, 0f], seen);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_only_its_tween_stops_when_the_runner_has_a_log()
    {
        var log = new Velmora.Engine.Services.RecordingLog();
        // With a log set, the exception is caught and its tween dropped. A second frame that still
        // ran it would log a second exception and break Assert.Single.
        stage.Tweens.Log = log;
        var other = 0f;
        stage.Tweens.To(() => alpha, a => alpha = a, 0f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        stage.Tweens.To(() => other, v => other = v, 1f, 1f);
        stage.Frame(0.5);
        stage.Frame(0.5);
        Assert.Single(log.Exceptions);
        Assert.Equal(1f, other);
        Assert.Equal(0, stage.Tweens.ActiveCount);
    }

    [Fact]
    public void Without_a_log_a_throwing_callback_reaches_the_frame_loop()
    {
        // The log is left unset here, so the exception passes through Update and out of Frame.
        stage.Tweens.To(() => alpha, a => alpha = a, 0f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => stage.Frame(0.1));
    }
}
