using Velmora.Server.Challenges;

namespace Velmora.Server.Store;

/// <summary>
/// What the service remembers of a player's battles beyond the challenges themselves: the round 1 served
/// before a battle is published, the questions served lately, and when the player started battles.
/// </summary>
public interface IBattleHistoryStore
{
    /// <summary>The round 1 served to a player who has not published it yet.</summary>
    Task<ServedRound?> UnpublishedRound(string playerId, CancellationToken ct);

    /// <summary>When the player's unpublished round 1 was first served to them; null when they have none.</summary>
    Task<long?> UnpublishedRoundServedAt(string playerId, CancellationToken ct);

    /// <summary>Keeps a player's unpublished round 1; false when the player already has one (nothing is written).</summary>
    Task<bool> TryKeepUnpublishedRound(string playerId, ServedRound round, long now, CancellationToken ct);

    /// <summary>Removes the player's unpublished round; false when there was none.</summary>
    Task<bool> RemoveUnpublishedRound(string playerId, CancellationToken ct);

    /// <summary>Notes questions as served to the player now.</summary>
    Task NoteServed(string playerId, IEnumerable<string> questionIds, long now, CancellationToken ct);

    /// <summary>The ids of the questions most recently served to the player, at most <paramref name="count"/>.</summary>
    Task<IReadOnlySet<string>> RecentlyServed(string playerId, int count, CancellationToken ct) => RecentlyServed([playerId], count, ct);

    /// <summary>The questions most recently served to any of the players, at most <paramref name="count"/> of each, in one read.</summary>
    Task<IReadOnlySet<string>> RecentlyServed(IReadOnlyList<string> playerIds, int count, CancellationToken ct);

    /// <summary>Notes that the player started (created, joined or accepted) a battle.</summary>
    Task NoteStart(string playerId, string challengeId, long at, CancellationToken ct);

    /// <summary>Forgets the battle starts before the given time (only the last day counts); the number forgotten.</summary>
    Task<int> ForgetStartsBefore(long before, CancellationToken ct);

    /// <summary>Battles the player started in [from, to).</summary>
    Task<int> StartsBetween(string playerId, long from, long to, CancellationToken ct);

    /// <summary>When the player started the battles of [from, to).</summary>
    Task<IReadOnlyList<long>> StartTimesBetween(string playerId, long from, long to, CancellationToken ct);
}
