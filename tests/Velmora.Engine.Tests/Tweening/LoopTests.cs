/*
 * Checks looping for single tweens and for sequences, mostly by comparing the field x with its
 * worked-out value after hand-stepped frames. The tweens are linear, so position follows directly
 * from elapsed time. SetLoops takes the total number of cycles, or −1 for no end.
 */
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

public class LoopTests
{
    private readonly TweenStage stage = new();
    private float x;

    private PropertyTween<float> Tween(float end, float seconds) =>
        stage.Tweens.To(() => x, v => x = v, end, seconds).SetEase(Ease.Linear);

    /// <summary>
    /// At 1 s, where the cycles meet, Restart already shows the new cycle's start, 0 rather than
    /// 10. Only the last cycle rests on its end: 10 for Restart, 0 for Yoyo.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f })]
    public void Loops_restart_or_go_back_and_forth(LoopType loopType, float[] expected)
    {
        Tween(10, 1).SetLoops(2, loopType);
        var seen = new List<float>();
        foreach (var step in new[] { 0.5, 0.5, 0.5, 0.5 })
        {
            stage.Frame(step);
            seen.Add(x);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Each_cycle_reports_its_end_and_the_tween_completes_after_the_last()
    {
        Tween(1, 0.5f).SetLoops(3).OnStepComplete(stage.Log("cycle")).OnComplete(stage.Log("done"));
        // One frame longer than the three cycles' 1.5 s: the cycle ends are still reported one by
        // one, stamped with the frame's time.
        stage.Frame(2);
        Assert.Equal(["cycle@2.00", "cycle@2.00", "cycle@2.00", "done@2.00"], stage.Events);
    }

    [Fact]
    public void An_endless_loop_never_completes_until_killed()
    {
        var tween = Tween(360, 12).SetLoops(-1).OnComplete(stage.Log("done"));
        stage.Frame(30);
        // 30 s are two and a half turns of 12 s, so x stands at half of 360.
        Assert.Equal(180f, x, 3);
        Assert.True(tween.IsActive);
        Assert.Equal(2, tween.CompletedLoops);

        tween.Kill();
        stage.Frame(1);
        Assert.Equal(180f, x, 3);
        Assert.Empty(stage.Events);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_tweens_and_fires_its_callbacks_every_cycle()
    {
        stage.Tweens.Sequence()
            .Append(Tween(1, 1))
            .Append(Tween(3, 1))
            .AppendCallback(() => stage.Events.Add($"end {x}"))
            .SetLoops(2);

        // This frame crosses the end of the first cycle at 2 s. The callback there still sees x at
        // 3, although the frame itself leaves x at 0.5.
        stage.Frame(2.5);
        Assert.Equal(0.5f, x, 4);                 // back on the first tween of the second cycle
        stage.Frame(1.5);
        Assert.Equal(3f, x);
        Assert.Equal(["end 3", "end 3"], stage.Events);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_timeline_backwards_on_the_way_back()
    {
        var cycles = 0;
        stage.Tweens.Sequence()
            .Append(Tween(1, 1))
            .Append(Tween(3, 1))
            .SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => cycles++);

        // Half a second into the second tween, which starts from the first one's end: halfway from
        // 1 to 3.
        stage.Frame(1.5);
        Assert.Equal(2f, x, 4);
        stage.Frame(1.0);
        Assert.Equal(2f, x, 4);                   // half a second back from the end
        // 3.5 s in all, so 1.5 s back from the end: the timeline stands at 0.5 s, inside the first
        // tween.
        stage.Frame(1.0);
        Assert.Equal(0.5f, x, 4);
        stage.Frame(1.0);
        Assert.Equal(0f, x);
        // The way back counts as a cycle of its own.
        Assert.Equal(2, cycles);
    }
}
