namespace Velmora.Server.Store;

/// <summary>One analytics event a client reported.</summary>
public sealed class AnalyticsEventRecord
{
    public required string Id { get; init; }
    public required string PlayerId { get; init; }
    /// <summary>The event's name; "" when the client gave none.</summary>
    public required string Key { get; init; }
    /// <summary>The event's data as JSON text; null for none.</summary>
    public string? Data { get; init; }
    public bool Start { get; init; }
    public bool End { get; init; }
    /// <summary>When the service received it (milliseconds since the Unix epoch).</summary>
    public long CreatedAt { get; init; }
}

/// <summary>How many events of one key arrived on one UTC day (days since the Unix epoch).</summary>
public sealed record AnalyticsCount(long Day, string Key, long Count);

public interface IAnalyticsStore
{
    Task Add(AnalyticsEventRecord analyticsEvent, CancellationToken ct);

    /// <summary>Counts per UTC day and key of the events received at or after <paramref name="since"/>, by day, then key.</summary>
    Task<IReadOnlyList<AnalyticsCount>> CountsByDay(long since, CancellationToken ct);

    /// <summary>How many events of the player arrived after <paramref name="since"/>.</summary>
    Task<long> CountOfPlayerAfter(string playerId, long since, CancellationToken ct);

    Task<IReadOnlyList<AnalyticsEventRecord>> OfPlayer(string playerId, int limit, CancellationToken ct);

    /// <summary>Removes the events received before <paramref name="before"/>; the number removed.</summary>
    Task<int> DeleteBefore(long before, CancellationToken ct);
}
