namespace Velmora.Server.Store;

/// <summary>An operator's message to everyone online (no player) or to one player, in the order it was sent.</summary>
public sealed class DeveloperMessageRecord
{
    public long Id { get; init; }
    /// <summary>The one player it is for; null: everyone signed in.</summary>
    public string? PlayerId { get; init; }
    public required string Title { get; init; }
    public required string Body { get; init; }
    public bool IsBlocking { get; init; }
    public bool IsUrgent { get; init; }
    public long CreatedAt { get; init; }
}

/// <summary>
/// The operator's outbox: the operator's command writes a message, every node reads the ones after the last it
/// delivered and hands them to its own sessions, so one command reaches the players on every node.
/// </summary>
public interface IDeveloperMessageStore
{
    /// <summary>Appends the message and answers its id, which is higher than every id committed before it.</summary>
    Task<long> Add(DeveloperMessageRecord message, CancellationToken ct);

    /// <summary>The highest id so far (0 for none).</summary>
    Task<long> Newest(CancellationToken ct);

    /// <summary>The messages with ids above <paramref name="afterId"/>, oldest first.</summary>
    Task<IReadOnlyList<DeveloperMessageRecord>> After(long afterId, int limit, CancellationToken ct);
}
