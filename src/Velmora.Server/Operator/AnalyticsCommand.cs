/*
 * Parses the analytics command, opens the service's store and lets AnalyticsSummary write the
 * counts from a UTC start day on. Exit code 2 means the command line or the settings were wrong, 1
 * that no store could be opened, 0 that the summary was written.
 */
using System.Globalization;
using Velmora.Server.Analytics;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Operator;

/// <summary>"analytics summary [--since DATE]": events per UTC day and key (the last 30 days unless a date is given).</summary>
internal static class AnalyticsCommand
{
    public const string Usage =
        "       velmora-server analytics summary [--since YYYY-MM-DD]    events per day and key (default: last 30 days)\n";

    private const int DefaultDays = 30;

    public static async Task<int> Run(string[] args, TextWriter output, TextWriter error)
    {
        var rest = new List<string>();
        string? sinceText = null;
        for (var i = 0; i < args.Length; i++)
        {
            // The date has to be taken out together with its option: left in rest it would count
            // as a second word, and the check for the single word "summary" would fail.
            if (args[i] == "--since" && i + 1 < args.Length) sinceText = args[++i];
            else if (args[i].StartsWith("--since=", StringComparison.Ordinal)) sinceText = args[i]["--since=".Length..];
            else rest.Add(args[i]);
        }
        var settingArgs = rest.Where(a => a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var words = rest.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        if (words is not ["summary"])
        {
            error.WriteLine("usage:\n" + Usage);
            return 2;
        }
        // Midnight UTC, so the first day is counted whole: run at any hour of 31 March, the
        // default starts on 1 March at 00:00.
        var since = DateTimeOffset.UtcNow.UtcDateTime.Date.AddDays(-DefaultDays);
        // A successful parse overwrites the default in since; a failed one overwrites it too, but
        // then the command ends here.
        if (sinceText is not null && !DateTime.TryParseExact(sinceText, "yyyy-MM-dd", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out since))
        {
            error.WriteLine($"velmora: --since takes a date such as 2026-03-01 (is '{sinceText}')");
            return 2;
        }
        if (OperatorCommands.SettingsOrReport(settingArgs, error) is not { } settings) return 2;
        await using var store = await OperatorCommands.OpenStoreOrReport(settings, error);
        if (store is null) return 1;
        await AnalyticsSummary.Write(store, new DateTimeOffset(DateTime.SpecifyKind(since, DateTimeKind.Utc)), output, CancellationToken.None);
        return 0;
    }
}
