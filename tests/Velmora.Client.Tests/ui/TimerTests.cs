/*
 * Pins down when a timer fires relative to game speed and frame updates. The tests set the speed
 * through the frame's manager, create a timer, then advance the frame by real seconds and count
 * the callbacks.
 */
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Timer = Velmora.Client.Ui.Timer;
using static Velmora.Client.Tests.Frame.ScreenFrame;

namespace Velmora.Client.Tests.Frame;

public sealed class TimerTests
{
    /// <summary>
    /// The real wait is 2.5 game seconds divided by the speed, so speed 5 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 2.5)]
    [InlineData(5, 0.5)]
    [InlineData(15, 2.5 / 15)]
    public void A_timer_waits_its_time_in_game_time_at_every_speed(int speed, double realSeconds)
    {
        using var frame = Start(Page("Splash"));
        switch (speed)
        {
            case 5: frame.Manager.GottaGoFast(); break;
            case 15: frame.Manager.GottaGoUltraFast(); break;
            default: frame.Manager.GottaGoNormal(); break;
        }
        var fired = 0;

        var timer = new Timer(2.5f, () => fired++);
        // Steps of 90% and then 20% bracket the due time: at speed 5 nothing has fired after 0.45
        // s, and one call has happened by 0.55 s.
        frame.Game.Advance(realSeconds * 0.9);
        Assert.Equal(0, fired);
        Assert.True(timer.IsPending);

        frame.Game.Advance(realSeconds * 0.2);
        Assert.Equal(1, fired);
        frame.Game.Advance(3);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_killed_timer_never_fires_and_a_zero_wait_runs_on_the_next_update_not_at_once()
    {
        using var frame = Start(Page("Splash"));
        var killed = 0;
        var immediate = 0;

        var timer = new Timer(0.5f, () => killed++);
        new Timer(0, () => immediate++);
        Assert.Equal(0, immediate);
        timer.Kill();
        frame.Game.Frame();
        Assert.Equal(1, immediate);

        frame.Game.Advance(1);
        Assert.Equal(0, killed);
        Assert.False(timer.IsPending);
    }

    [Fact]
    public void The_speed_switches_back_to_normal_restore_real_time_waits()
    {
        using var frame = Start(Page("Splash"));
        frame.Manager.GottaGoUltraFast();
        frame.Manager.GottaGoNormal();
        var fired = false;

        new Timer(1, () => fired = true);
        // Had speed 15 stayed on, the one-second wait would have ended after about 0.07 s.
        frame.Game.Advance(0.9);

        Assert.False(fired);
    }
}
