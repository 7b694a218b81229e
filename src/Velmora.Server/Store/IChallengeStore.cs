using Velmora.Server.Challenges;

namespace Velmora.Server.Store;

/// <summary>
/// The challenges (battles) by id. Every change is written under the version it was read with, so two
/// requests racing on one battle never both win: the loser sees false and reads the battle again.
/// </summary>
public interface IChallengeStore
{
    Task<BattleRecord?> Get(string id, CancellationToken ct);

    /// <summary>Stores a new challenge at version 1 (its players are then found by <see cref="ListOf"/>).</summary>
    Task Insert(BattleRecord battle, long now, CancellationToken ct);

    /// <summary>
    /// Writes the battle when the stored version is still <see cref="BattleRecord.Version"/>, which then moves on
    /// by one; false when someone changed it in between (nothing is written).
    /// </summary>
    Task<bool> TryUpdate(BattleRecord battle, long now, CancellationToken ct);

    /// <summary>
    /// Writes an encoded battle when the stored version is still <see cref="BattleWrite.ExpectedVersion"/>; false when
    /// someone changed it in between. The record's own version is left as it is: the caller moves it on once the
    /// transaction committed.
    /// </summary>
    Task<bool> TryUpdate(BattleWrite write, CancellationToken ct);

    /// <summary>Open public challenges of other players, oldest first.</summary>
    Task<IReadOnlyList<BattleRecord>> FindOpen(IReadOnlyCollection<string> shortCodes, string exceptChallengerId, int count, int offset,
        CancellationToken ct);

    /// <summary>A player's challenges in the given states: open and running ones before finished ones, each the most recently changed first.</summary>
    Task<IReadOnlyList<BattleRecord>> ListOf(string playerId, IReadOnlyCollection<string> states, int count, int offset, CancellationToken ct);

    /// <summary>Running battles whose turn changed at or before the given time (forfeits, warnings), oldest turn first.</summary>
    Task<IReadOnlyList<string>> RunningWithTurnBefore(long turnChangedAtOrBefore, bool onlyUnwarned, int max, CancellationToken ct);

    /// <summary>Running battles whose player on turn is one of <paramref name="playerIds"/> and whose turn changed at or before the given time.</summary>
    Task<IReadOnlyList<string>> RunningWithPlayerOnTurn(IReadOnlyCollection<string> playerIds, long turnChangedAtOrBefore, int max, CancellationToken ct);

    /// <summary>Open public battles still waiting for an opponent that were published at or before the given time.</summary>
    Task<IReadOnlyList<string>> OpenIssuedBefore(long issuedAtOrBefore, int max, CancellationToken ct);

    /// <summary>Personal requests to one of <paramref name="playerIds"/> still unanswered that were issued at or before the given time.</summary>
    Task<IReadOnlyList<string>> RequestsTo(IReadOnlyCollection<string> playerIds, long issuedAtOrBefore, int max, CancellationToken ct);

    /// <summary>Personal requests still unanswered that were issued at or before the given time.</summary>
    Task<IReadOnlyList<string>> RequestsIssuedBefore(long issuedAtOrBefore, int max, CancellationToken ct);
}
