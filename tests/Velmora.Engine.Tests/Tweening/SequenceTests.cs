/*
 * Checks how sequences lay tweens, callbacks and pauses on one timeline and play them back. TweenA
 * and TweenB build linear tweens over the fields a and b, the sequence takes them over, and
 * stage.Frame or stage.Play moves the clock. Most expectations are event lists, where stage.Log
 * adds the game time of the frame in which the callback ran, not the exact timeline position.
 * Sequences must be fully built before the first frame, because they refuse changes once they
 * play.
 */
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

public class SequenceTests
{
    private readonly TweenStage stage = new();
    private float a, b;

    /// <summary>
    /// The getter is read when the tween begins to play, not here, so two of these in a row
    /// continue from the value the first one left.
    /// </summary>
    private PropertyTween<float> TweenA(float end, float seconds) =>
        stage.Tweens.To(() => a, v => a = v, end, seconds).SetEase(Ease.Linear);

    private PropertyTween<float> TweenB(float end, float seconds) =>
        stage.Tweens.To(() => b, v => b = v, end, seconds).SetEase(Ease.Linear);

    [Fact]
    public void Appended_tweens_play_one_after_the_other_and_join_starts_with_the_last_one()
    {
        // Timeline: a runs 0 to 1, the second tween 1 to 2, and b joins that one at 1 and ends at
        // 1.5. The joined tween ends inside the second, so the duration stays 2.
        var sequence = stage.Tweens.Sequence()
            .Append(TweenA(1, 1).OnComplete(stage.Log("a")))
            .Append(TweenA(3, 1).OnStart(stage.Log("a2-start")))
            .Join(TweenB(1, 0.5f).OnStart(stage.Log("b-start")).OnComplete(stage.Log("b")))
            .OnComplete(stage.Log("sequence"));
        Assert.Equal(2f, sequence.Duration);

        // Six frames reach 1.5, halfway through the second tween: 1 + (3 - 1) * 0.5 = 2.
        stage.Play(1.5, step: 0.25);
        Assert.Equal(2f, a, 4);                  // the second tween starts where the first ended
        Assert.Equal(1f, b);

        stage.Play(0.5, step: 0.25);
        Assert.Equal(3f, a);
        // Three events share time 1.00; the earlier tween completes before the next one starts,
        // and the joined one follows in the order it was added.
        Assert.Equal(["a@1.00", "a2-start@1.00", "b-start@1.00", "b@1.50", "sequence@2.00"], stage.Events);
    }

    [Fact]
    public void One_long_frame_fires_every_callback_in_timeline_order()
    {
        // The inserted tween runs from 0.2 to 0.5 and the interval stretches the end from 1 to
        // 1.5. Plain texts are logged instead of times, since the clock would read 5.00 for all of
        // them.
        stage.Tweens.Sequence()
            .Append(TweenA(1, 1).OnComplete(() => stage.Events.Add("a ends at 1")))
            .Insert(0.2f, TweenB(1, 0.3f).OnComplete(() => stage.Events.Add("b ends at 0.5")))
            .InsertCallback(0.7f, () => stage.Events.Add("callback at 0.7"))
            .AppendInterval(0.5f)
            .AppendCallback(() => stage.Events.Add("callback at 1.5"))
            .OnComplete(() => stage.Events.Add("sequence"));

        stage.Frame(5);

        Assert.Equal(["b ends at 0.5", "callback at 0.7", "a ends at 1", "callback at 1.5", "sequence"], stage.Events);
        Assert.Equal((1f, 1f), (a, b));
    }

    [Fact]
    public void Insert_places_at_an_absolute_time_and_interval_waits()
    {
        // a runs from 0.5 to 1 and b from 0.25 to 0.75. At 0.5 b is halfway and a just begins; at
        // 0.75 a is halfway and b is done.
        stage.Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(TweenA(1, 0.5f))
            .Insert(0.25f, TweenB(1, 0.5f));

        stage.Frame(0.25);
        Assert.Equal((0f, 0f), (a, b));
        stage.Frame(0.25);
        Assert.Equal((0f, 0.5f), (a, b), TupleTolerance);
        stage.Frame(0.25);
        Assert.Equal((0.5f, 1f), (a, b), TupleTolerance);
    }

    [Fact]
    public void Prepend_moves_everything_later()
    {
        // Later prepends go in front of earlier ones, giving: callback at 0, pause to 0.25, b to
        // 0.75, a to 1.75. The callback at 0 is logged as 0.25 because the first frame has already
        // moved the clock that far.
        var sequence = stage.Tweens.Sequence()
            .Append(TweenA(1, 1).OnStart(stage.Log("a")))
            .AppendCallback(stage.Log("end"))
            .Prepend(TweenB(1, 0.5f).OnComplete(stage.Log("b")))
            .PrependInterval(0.25f)
            .PrependCallback(stage.Log("first"));

        Assert.Equal(1.75f, sequence.Duration);
        stage.Play(2, step: 0.25);
        Assert.Equal(["first@0.25", "b@0.75", "a@0.75", "end@1.75"], stage.Events);
    }

    [Fact]
    public void A_delayed_sequence_waits_and_a_nested_delay_counts_on_the_timeline()
    {
        // The nested delay takes up timeline space, 0.5 + 0.5 = 1, while the sequence's own delay
        // is left out of Duration. In clock time a starts at 1 + 0.5 = 1.5 and the end comes at 2.
        var sequence = stage.Tweens.Sequence()
            .Append(TweenA(1, 0.5f).SetDelay(0.5f).OnStart(stage.Log("a")))
            .AppendCallback(stage.Log("end"))
            .SetDelay(1);
        Assert.Equal(1f, sequence.Duration);

        stage.Play(2.5, step: 0.25);
        Assert.Equal(["a@1.50", "end@2.00"], stage.Events);
    }

    [Fact]
    public void A_callback_at_the_start_fires_on_the_next_frame_not_at_once()
    {
        stage.Tweens.Sequence().AppendCallback(() => stage.Events.Add("called"));
        Assert.Empty(stage.Events);
        // A frame of zero seconds is enough to run a callback placed at time 0.
        stage.Frame(0);
        Assert.Equal(["called"], stage.Events);
    }

    [Fact]
    public void A_sequence_plays_faster_with_its_own_time_scale()
    {
        // The timeline is 0.8 + 1.5 = 2.3 seconds, which takes 1.15 at double speed. The 22 frames
        // of 0.05 stop at 1.10, and the next frame ends at 1.20, the time logged.
        var sequence = stage.Tweens.Sequence().Append(TweenA(1, 0.8f)).AppendInterval(1.5f)
            .OnComplete(stage.Log("done")).SetTimeScale(2);
        stage.Play(1.1, step: 0.05);
        Assert.Empty(stage.Events);
        stage.Frame(0.1);
        Assert.Equal(["done@1.20"], stage.Events);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_sequence_cannot_change_once_it_plays_and_a_tween_belongs_to_one_sequence()
    {
        var tween = TweenA(1, 1);
        var sequence = stage.Tweens.Sequence().Append(tween);
        // Four refusals follow: a tween already owned by a sequence, a loop count of -1 inside
        // one, a setting changed after the tween was appended, and an append after the first
        // frame.
        Assert.Throws<InvalidOperationException>(() => stage.Tweens.Sequence().Append(tween));
        Assert.Throws<InvalidOperationException>(() => stage.Tweens.Sequence().Append(TweenB(1, 1).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1));

        stage.Frame(0.1);
        Assert.Throws<InvalidOperationException>(() => sequence.Append(TweenB(1, 1)));
    }

    /// <summary>
    /// Compares both parts within 0.0001, because the default tuple comparison would demand exactly
    /// equal floats.
    /// </summary>
    private static readonly IEqualityComparer<(float, float)> TupleTolerance =
        EqualityComparer<(float, float)>.Create((x, y) => MathF.Abs(x.Item1 - y.Item1) < 1e-4f && MathF.Abs(x.Item2 - y.Item2) < 1e-4f);
}
