using Microsoft.Extensions.Configuration;
using Velmora.Server.Settings;

namespace Velmora.Server.Analytics;

/// <summary>The "Analytics" settings: how large an event may be and how long events are kept.</summary>
public sealed class AnalyticsSettings
{
    public const string Section = "Analytics";

    /// <summary>The longest event name accepted.</summary>
    public int MaxKeyLength { get; set; } = 100;
    /// <summary>The largest event data accepted, as JSON text in bytes.</summary>
    public int MaxDataBytes { get; set; } = 8192;
    /// <summary>Events one player may report in 24 hours; more are refused, so no client can fill the database.</summary>
    public int MaxEventsPerPlayerPerDay { get; set; } = 5000;
    /// <summary>Events older than this are removed (0: kept for ever).</summary>
    public double RetentionDays { get; set; } = 365;

    public static AnalyticsSettings Load(IConfiguration configuration)
    {
        var s = SettingsBinding.Bind<AnalyticsSettings>(configuration, Section);
        var problems = new List<string>();
        if (s.MaxKeyLength is < 1 or > 1000) problems.Add($"{Section}:MaxKeyLength must lie between 1 and 1000 (is {s.MaxKeyLength})");
        if (s.MaxDataBytes is < 2 or > 65536) problems.Add($"{Section}:MaxDataBytes must lie between 2 and 65536 (is {s.MaxDataBytes})");
        if (s.MaxEventsPerPlayerPerDay < 1) problems.Add($"{Section}:MaxEventsPerPlayerPerDay must be at least 1 (is {s.MaxEventsPerPlayerPerDay})");
        if (s.RetentionDays is < 0 or > 36500) problems.Add($"{Section}:RetentionDays must lie between 0 and 36500 (is {s.RetentionDays})");
        return problems.Count > 0 ? throw new SettingsException(problems) : s;
    }
}
