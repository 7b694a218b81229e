namespace Velmora.Client.Platform;

/// <summary>One parameter of an analytics event: a text, an integer or a floating number.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value)
{
    public static AnalyticsParameter Of(string name, string value) => new(name, value);
    public static AnalyticsParameter Of(string name, long value) => new(name, value);
    public static AnalyticsParameter Of(string name, double value) => new(name, value);
}

/// <summary>The analytics collection: events with parameters and user properties that segment players.</summary>
public interface IAnalyticsService
{
    /// <summary>True once events can be recorded; <see cref="Status"/> says why not.</summary>
    bool IsAvailable { get; }

    string Status { get; }

    /// <summary>The name of the predefined login event.</summary>
    string LoginEvent { get; }

    void LogEvent(string name, params AnalyticsParameter[] parameters);

    void SetUserProperty(string name, string value);
}
