using System.Diagnostics;

namespace Velmora.Bench.Service;

/// <summary>
/// Closed-loop load: each worker does one operation, waits for it, does the next. Counts the operations completed
/// over a measured window after a warm-up, with the latency of each.
/// </summary>
internal static class ClosedLoop
{
    /// <param name="start">Readies worker <c>i</c> on its own task: what it holds until the run ends (disposed then, if any) and its one operation.</param>
    public static async Task<Measured> PerSecond(int workers, Func<int, Task<(IAsyncDisposable? Held, Func<Task> Once)>> start,
        TimeSpan warmUp, TimeSpan window)
    {
        var measuring = 0;
        long counted = 0;
        var stop = false;
        var latencies = Enumerable.Range(0, workers).Select(_ => new List<double>()).ToArray();
        var loops = Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            var (held, once) = await start(w);
            await using var _ = held;
            while (!Volatile.Read(ref stop))
            {
                var started = Stopwatch.GetTimestamp();
                await once();
                if (Volatile.Read(ref measuring) == 1)
                {
                    Interlocked.Increment(ref counted);
                    latencies[w].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
            }
        })).ToArray();

        await Task.Delay(warmUp);
        var clock = Stopwatch.StartNew();
        Volatile.Write(ref measuring, 1);
        await Task.Delay(window);
        Volatile.Write(ref measuring, 0);
        var elapsed = clock.Elapsed;
        var done = Interlocked.Read(ref counted);
        Volatile.Write(ref stop, true);
        await Task.WhenAll(loops);
        return Measured.From(done, elapsed, latencies.SelectMany(l => l).ToList());
    }
}
