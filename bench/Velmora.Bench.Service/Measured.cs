namespace Velmora.Bench.Service;

/// <summary>One measurement: completed operations per second and the latency of the timed request (milliseconds).</summary>
internal sealed record Measured(double PerSecond, double P50, double P99, long Failures = 0)
{
    public static Measured From(long done, TimeSpan elapsed, List<double> latencies, long failures = 0)
    {
        latencies.Sort();
        return new Measured(done / elapsed.TotalSeconds, Percentile(latencies, 0.50), Percentile(latencies, 0.99), failures);
    }

    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    /// <summary>The run with the median rate of interleaved runs (its latencies with it).</summary>
    public static Measured Median(IEnumerable<Measured> runs)
    {
        var sorted = runs.OrderBy(r => r.PerSecond).ToList();
        return sorted[sorted.Count / 2] with { Failures = sorted.Sum(r => r.Failures) };
    }
}
