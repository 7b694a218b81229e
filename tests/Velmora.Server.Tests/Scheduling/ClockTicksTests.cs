/*
 * Checks how ClockTicks.Every follows a clock that the tests move by hand. Its loop runs beside
 * the test until the token is cancelled, then must end without an exception, as the test awaits it
 * last.
 */
using Microsoft.Extensions.Time.Testing;
using Velmora.Server.Scheduling;

namespace Velmora.Server.Tests.Scheduling;

public sealed class ClockTicksTests
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(2);

    [Fact]
    public async Task A_clock_that_jumps_by_days_brings_one_run_not_one_per_skipped_interval()
    {
        var clock = new FakeTimeProvider();
        var runs = 0;
        using var stop = new CancellationTokenSource();
        var loop = ClockTicks.Every(Interval, clock, runAtStart: false, _ => { Interlocked.Increment(ref runs); return Task.CompletedTask; }, stop.Token);

        // Two days hold 86,400 intervals of 2 seconds, yet one run is due. The wait that follows
        // keeps the next advance from merging with this one.
        clock.Advance(TimeSpan.FromDays(2));
        await Eventually(() => runs >= 1);
        clock.Advance(Interval);
        await Eventually(() => runs >= 2);

        Assert.Equal(2, runs);
        await stop.CancelAsync();
        await loop;
    }

    [Fact]
    public async Task A_clock_moved_while_the_job_runs_brings_the_next_run_without_moving_it_again()
    {
        var clock = new FakeTimeProvider();
        var runs = 0;
        var inFirstRun = new TaskCompletionSource();
        var finishFirstRun = new TaskCompletionSource();
        using var stop = new CancellationTokenSource();
        var loop = ClockTicks.Every(Interval, clock, runAtStart: true, async _ =>
        {
            if (Interlocked.Increment(ref runs) == 1)
            {
                inFirstRun.SetResult();
                await finishFirstRun.Task;
            }
        }, stop.Token);

        await inFirstRun.Task;
        // The interval passes while the first run is still held open, so the second run must come
        // without another advance.
        clock.Advance(Interval);
        finishFirstRun.SetResult();
        await Eventually(() => runs >= 2);

        await stop.CancelAsync();
        await loop;
    }

    /// <summary>
    /// Measures real time, since the fake clock stands still while the loop works.
    /// </summary>
    private static async Task Eventually(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the job did not run");
            await Task.Delay(5);
        }
    }
}
