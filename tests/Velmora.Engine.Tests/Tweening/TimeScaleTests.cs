/*
 * Checks which clock a tween follows: scaled game time by default, real time after SetRealTime.
 * Tests set Clock.TimeScale before the frame, because Frame passes real seconds and the clock does
 * the scaling.
 */
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

public class TimeScaleTests
{
    private readonly TweenStage stage = new();

    [Theory]
    [InlineData(1, 0.5, 0.25f)]
    [InlineData(5, 0.1, 0.25f)]
    [InlineData(15, 0.1, 0.75f)]
    public void Scaled_tweens_follow_the_game_speed(double timeScale, double realSeconds, float expected)
    {
        var x = 0f;
        stage.Clock.TimeScale = timeScale;
        stage.Tweens.To(() => x, v => x = v, 1f, 2f).SetEase(Ease.Linear);
        // Expected is timeScale * realSeconds / 2, for instance 5 * 0.1 / 2 = 0.25.
        stage.Frame(realSeconds);
        Assert.Equal(expected, x, 4);
    }

    [Fact]
    public void Real_time_tweens_ignore_the_game_speed()
    {
        var x = 0f;
        stage.Clock.TimeScale = 15;
        stage.Tweens.To(() => x, v => x = v, 1f, 2f).SetEase(Ease.Linear).SetRealTime();
        // One real second of two gives 0.5; at fifteenfold speed the tween would already have
        // ended at 1.
        stage.Frame(1);
        Assert.Equal(0.5f, x, 4);
    }

    [Fact]
    public void A_delayed_call_at_five_times_speed_fires_a_two_and_a_half_second_wait_after_half_a_second()
    {
        stage.Clock.TimeScale = 5;
        var fired = false;
        stage.Tweens.DelayedCall(2.5f, () => fired = true);
        // Nine frames give 0.45 * 5 = 2.25 game seconds, just short of 2.5; the tenth reaches it.
        stage.Play(0.45, step: 0.05);
        Assert.False(fired);
        stage.Play(0.05, step: 0.05);
        Assert.True(fired);
    }

    [Fact]
    public void A_paused_tween_waits_and_resumes_where_it_stopped()
    {
        var x = 0f;
        var tween = stage.Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        stage.Frame(0.25);
        tween.Pause();
        // This second is longer than the rest of the tween, so any time counted during the pause
        // would show.
        stage.Frame(1);
        Assert.Equal(0.25f, x, 4);
        tween.Play();
        stage.Frame(0.25);
        Assert.Equal(0.5f, x, 4);
    }
}
