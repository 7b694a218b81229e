/*
 * Drives a game clock by hand and checks its two timelines: game time, which is multiplied by the
 * time scale, and real time, which is not. Waits are scheduled on either timeline and run from
 * inside Advance, so a test schedules, advances and then looks at what ran. Each test gets a fresh
 * clock starting at frame zero.
 */
using Velmora.Engine.Time;

namespace Velmora.Engine.Tests.Time;

public class GameClockTests
{
    private readonly GameClock clock = new();

    [Theory]
    [InlineData(1, 2.5, 2.5)]
    [InlineData(5, 0.5, 2.5)]
    [InlineData(15, 0.5, 7.5)]
    [InlineData(0.5, 1, 0.5)]
    public void Game_time_runs_at_the_time_scale_and_real_time_does_not(double scale, double real, double game)
    {
        // Set before Advance, because the scale applies to the step being made: 5 × 0.5 s real
        // gives 2.5 s of game time.
        clock.TimeScale = scale;
        clock.Advance(real);
        Assert.Equal(game, clock.GameTime, 9);
        Assert.Equal(real, clock.RealTime, 9);
        Assert.Equal((float)game, clock.GameDelta, 5);
        Assert.Equal((float)real, clock.RealDelta, 5);
        Assert.Equal(1, clock.Frame);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void Nonsense_time_scales_and_frame_lengths_are_refused(double value)
    {
        // The setter and Advance refuse the same values. Zero is not among them: a zero-length
        // frame is used further down.
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(value));
    }

    [Fact]
    public void At_five_times_speed_a_two_and_a_half_second_wait_fires_after_half_a_second_of_real_time()
    {
        clock.TimeScale = 5;
        var fired = 0;
        clock.After(2.5, () => fired++);
        // Nine frames make 0.45 s real, or 2.25 s of game time, short of 2.5; the tenth frame
        // reaches it.
        for (var i = 0; i < 9; i++) clock.Advance(0.05);
        Assert.Equal(0, fired);
        clock.Advance(0.05);
        Assert.Equal(1, fired);
        // A wait runs once and is then gone, however far the clock moves on.
        clock.Advance(10);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Real_time_waits_ignore_the_speed_switches()
    {
        clock.TimeScale = 15;
        var fired = false;
        clock.AfterReal(1, () => fired = true);
        // At scale 15 this is 13.5 s of game time, yet the real-time wait of 1 s is still pending.
        clock.Advance(0.9);
        Assert.False(fired);
        clock.Advance(0.1);
        Assert.True(fired);
    }

    [Fact]
    public void A_zero_wait_runs_on_the_next_frame_never_at_once()
    {
        var fired = false;
        clock.After(0, () => fired = true);
        Assert.False(fired);
        // Even a frame of no length counts as the next frame.
        clock.Advance(0);
        Assert.True(fired);
    }

    [Fact]
    public void A_cancelled_wait_never_runs()
    {
        var fired = false;
        var wait = clock.After(1, () => fired = true);
        clock.Advance(0.5);
        wait.Cancel();
        // The wait stops being pending at the cancel itself, not at the next Advance.
        Assert.False(wait.IsPending);
        clock.Advance(1);
        Assert.False(fired);
    }

    [Fact]
    public void Waits_that_fall_due_in_one_long_frame_run_earliest_first()
    {
        var order = new List<string>();
        clock.After(0.3, () => order.Add("late"));
        clock.After(0.1, () => order.Add("early"));
        clock.After(0.1, () => order.Add("early, scheduled second"));
        clock.Advance(1);
        // Sorted by due time, not by scheduling order; equal due times keep the order in which
        // they were scheduled.
        Assert.Equal(["early", "early, scheduled second", "late"], order);
    }

    [Fact]
    public void A_wait_that_schedules_another_does_not_run_it_in_the_same_frame()
    {
        var runs = 0;
        // Reschedules itself with no delay. If new waits ran in the same frame, Advance would
        // never return; instead two frames give exactly two runs.
        void Again() { runs++; clock.After(0, Again); }
        clock.After(0, Again);
        clock.Advance(0.016);
        clock.Advance(0.016);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void With_a_log_a_failing_wait_is_logged_and_the_next_one_still_runs()
    {
        var log = new Velmora.Engine.Services.RecordingLog();
        clock.Log = log;
        var ran = false;
        clock.After(0.1, () => throw new InvalidOperationException("boom"));
        clock.After(0.2, () => ran = true);
        // Both waits fall due in this frame, so the first one's exception has to be caught for the
        // second to run.
        clock.Advance(1);
        Assert.True(ran);
        Assert.Equal("boom", Assert.Single(log.Exceptions).Message);
    }
}
