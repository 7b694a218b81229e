using System.Globalization;
using Velmora.Server.Store;

namespace Velmora.Server.Analytics;

/// <summary>The operator's view of the analytics: how many events of each key arrived on each UTC day.</summary>
public static class AnalyticsSummary
{
    private const string NoKey = "(none)";

    public static async Task Write(IStore store, DateTimeOffset since, TextWriter output, CancellationToken ct)
    {
        var counts = await store.Analytics.CountsByDay(since.ToUnixTimeMilliseconds(), ct);
        if (counts.Count == 0)
        {
            output.WriteLine($"no analytics events since {since:yyyy-MM-dd}");
            return;
        }
        var keyWidth = Math.Max("key".Length, counts.Max(c => Name(c.Key).Length));
        output.WriteLine($"{"day",-10}  {"key".PadRight(keyWidth)}  {"count",8}");
        foreach (var count in counts)
            output.WriteLine($"{Day(count.Day),-10}  {Name(count.Key).PadRight(keyWidth)}  {count.Count,8}");
        foreach (var key in counts.GroupBy(c => c.Key).OrderBy(g => g.Key, StringComparer.Ordinal))
            output.WriteLine($"{"total",-10}  {Name(key.Key).PadRight(keyWidth)}  {key.Sum(c => c.Count),8}");
    }

    // the keys come from clients: nothing they send may steer the operator's terminal
    private static string Name(string key) =>
        key.Length == 0 ? NoKey : new string(key.Select(c => char.IsControl(c) ? '?' : c).ToArray());

    private static string Day(long day) =>
        DateTimeOffset.UnixEpoch.AddDays(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
