/*
 * Keeps reported events and user properties in memory for a test to read. Events pile up in call
 * order, while a property holds only its latest value.
 */
using Velmora.Client.Platform;

namespace Velmora.Client.Tests.Support;

/// <summary>What the game reported, in order.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    /// <summary>
    /// Changes only Status; events and properties are recorded even when it is false.
    /// </summary>
    public bool IsAvailable { get; set; } = true;
    public string Status => IsAvailable ? "Available" : "Missing";
    public string LoginEvent => "login";

    public List<(string name, AnalyticsParameter[] parameters)> Events { get; } = [];
    public Dictionary<string, string> UserProperties { get; } = [];

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Events.Add((name, parameters));

    public void SetUserProperty(string name, string value) => UserProperties[name] = value;

    /// <summary>The last event as "Name A=1 B=x".</summary>
    public string Last => Events.Count == 0 ? "" : string.Join(" ", new[] { Events[^1].name }
        .Concat(Events[^1].parameters.Select(p => p.Name + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture))));
}
