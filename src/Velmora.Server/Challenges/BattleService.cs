using Velmora.Server.Store;

namespace Velmora.Server.Challenges;

/// <summary>A battle change that was decided: the battle as it stands now and what the referee said.</summary>
public sealed record BattleChange(BattleRecord? Battle, RefereeResult Result);

/// <summary>
/// Applies one change to one battle: reads it, lets the caller decide (through the referee), writes it under
/// the version it was read with and books the end of the battle, all in one transaction. A change that lost a
/// race against another one is decided again from a fresh read, so the outcome is always that of one of them
/// applied after the other: never a lost round, never two winners. The players hear of it after the commit.
/// </summary>
public sealed class BattleService(IStore store, BattlePushes pushes, TimeProvider time)
{
    private const int MaxAttempts = 10;

    public long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    public delegate Task<RefereeResult> Decision(BattleRecord battle, IStoreScope scope, long now, CancellationToken ct);

    public async Task<BattleChange> Change(string challengeId, string? actorId, BattleMoment moment, Decision decide, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            BattleChange change;
            try
            {
                change = await store.InTransaction(async (scope, tct) =>
                {
                    var battle = await scope.Challenges.Get(challengeId, tct);
                    if (battle is null) return new BattleChange(null, RefereeResult.Refused("challengeInstanceId", "INVALID"));
                    var now = Now;
                    var result = await decide(battle, scope, now, tct);
                    if (!result.Accepted) return new BattleChange(battle, result);
                    if (!await scope.Challenges.TryUpdate(battle, now, tct)) throw new BattleChangedMeanwhile();
                    if (result.Outcome is { } outcome) await BattleBooks.Book(scope, battle, outcome, tct);
                    return new BattleChange(battle, result);
                }, ct);
            }
            catch (BattleChangedMeanwhile) when (attempt < MaxAttempts)
            {
                continue;
            }
            if (change.Result.Accepted && change.Battle is not null) await pushes.Announce(change.Battle, change.Result, actorId, moment, ct);
            return change;
        }
    }

    public delegate Task<BattleChange> Creation(IStoreScope scope, long now, CancellationToken ct);

    /// <summary>Builds and stores a new battle in one transaction (with whatever else the creation consumes), then tells the players.</summary>
    public async Task<BattleChange> Create(string actorId, BattleMoment moment, Creation build, CancellationToken ct)
    {
        var change = await store.InTransaction(async (scope, tct) =>
        {
            var now = Now;
            var built = await build(scope, now, tct);
            if (built.Result.Accepted && built.Battle is not null) await scope.Challenges.Insert(built.Battle, now, tct);
            return built;
        }, ct);
        if (change.Result.Accepted && change.Battle is not null) await pushes.Announce(change.Battle, change.Result, actorId, moment, ct);
        return change;
    }
}

/// <summary>Another change of the same battle committed between this change's read and its write.</summary>
public sealed class BattleChangedMeanwhile() : Exception("the battle changed meanwhile");
