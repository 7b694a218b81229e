namespace Velmora.Server.Scheduling;

/// <summary>
/// Runs a background job every so often on the service's clock, one wait at a time. On a clock that is moved
/// (the tests' clock, moved by days) a periodic timer fires once for every period the move skips, and each firing
/// runs the job again; one wait at a time gives one run at the new time, as the system clock's timers do.
/// </summary>
internal static class ClockTicks
{
    /// <summary>
    /// Calls <paramref name="job"/> after every <paramref name="interval"/> (and once at once when
    /// <paramref name="runAtStart"/>) until <paramref name="ct"/> stops it. The job logs its own failures.
    /// </summary>
    public static async Task Every(TimeSpan interval, TimeProvider time, bool runAtStart, Func<CancellationToken, Task> job, CancellationToken ct)
    {
        try
        {
            // each wait is set before the job reads the clock, so a clock moved while the job runs brings the
            // next run at once instead of being waited out again
            var tick = Task.Delay(interval, time, ct);
            if (runAtStart) await job(ct);
            while (true)
            {
                await tick;
                tick = Task.Delay(interval, time, ct);
                await job(ct);
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // the service is stopping
        }
    }

    /// <summary>
    /// As <see cref="Every(TimeSpan, TimeProvider, bool, Func{CancellationToken, Task}, CancellationToken)"/>, for a job
    /// whose failure is only told: <paramref name="failed"/> hears of it and the next tick tries again.
    /// </summary>
    public static Task Every(TimeSpan interval, TimeProvider time, bool runAtStart, Func<CancellationToken, Task> job,
        Action<Exception> failed, CancellationToken ct) =>
        Every(interval, time, runAtStart, async token =>
        {
            try
            {
                await job(token);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                failed(e);
            }
        }, ct);
}
