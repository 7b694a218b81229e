namespace Velmora.Server.Store;

/// <summary>
/// One entrant's place on a board: its score and its 1-based rank. Ranks run 1, 2, 3, ... without gaps, and equal
/// scores are ranked by who reached them first rather than sharing one rank: the client merges the top, around-me
/// and bottom lists by rank and keeps one entry per rank, so a shared rank would hide every tied player but one.
/// </summary>
public sealed record BoardRow(string EntrantId, long Score, long Rank);

/// <summary>A player's teams at the three levels; a level the player has no team at is null.</summary>
public sealed record PlayerTeams(string? T1, string? T2, string? T3)
{
    public static readonly PlayerTeams None = new(null, null, null);

    public string? At(int level) => level switch { 1 => T1, 2 => T2, 3 => T3, _ => null };

    public IReadOnlyList<string> Ids => new[] { T1, T2, T3 }.TakeWhile(t => t is not null).Select(t => t!).ToList();
}

/// <summary>
/// The boards by full short code ("PlayersOverall", "PlayersT1.T1.north", "XPByCategory.topicId.history"):
/// one score per entrant. Rows are ordered by score, highest first, and among equal scores by who reached
/// the score first, so an entrant's place never changes while nothing changes for it.
/// </summary>
public interface ILeaderboardStore
{
    Task<long?> Score(string board, string entrantId, CancellationToken ct);

    /// <summary>Sets the entrant's score; an entrant whose score really changes counts as the latest to reach it.</summary>
    Task Set(string board, string entrantId, long score, CancellationToken ct);

    /// <summary>Adds to the entrant's score (a new entrant starts from 0).</summary>
    Task Add(string board, string entrantId, long delta, CancellationToken ct);

    Task Remove(string board, string entrantId, CancellationToken ct);

    /// <summary>The rows from place <paramref name="offset"/> on (0 is the top), at most <paramref name="count"/>.</summary>
    Task<IReadOnlyList<BoardRow>> Top(string board, int offset, int count, CancellationToken ct);

    /// <summary>The last <paramref name="count"/> rows, in board order.</summary>
    Task<IReadOnlyList<BoardRow>> Bottom(string board, int count, CancellationToken ct);

    Task<BoardRow?> Find(string board, string entrantId, CancellationToken ct);

    /// <summary>Up to <paramref name="radius"/> rows on each side of the entrant's and its own, in board order; empty without an entry.</summary>
    Task<IReadOnlyList<BoardRow>> Around(string board, string entrantId, int radius, CancellationToken ct);

    /// <summary>The entrant's rows on the named boards and on every board whose code starts with <paramref name="prefix"/>.</summary>
    Task<IReadOnlyList<(string Board, BoardRow Row)>> EntriesOf(string entrantId, IReadOnlyCollection<string> boards, string? prefix,
        CancellationToken ct);

    Task<PlayerTeams> TeamsOf(string playerId, CancellationToken ct);

    Task SetTeams(string playerId, PlayerTeams teams, CancellationToken ct);

    /// <summary>How many players have all the given teams (a null level matches any).</summary>
    Task<int> Members(PlayerTeams teams, CancellationToken ct);

    /// <summary>Notes that a round's XP was claimed; false when it had been claimed already (nothing is written).</summary>
    Task<bool> TryClaimRound(string playerId, string challengeId, int round, string topicId, int xp, long now, CancellationToken ct);

    Task<bool> IsRoundClaimed(string playerId, string challengeId, int round, CancellationToken ct);
}
