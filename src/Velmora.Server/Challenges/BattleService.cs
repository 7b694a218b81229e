using Velmora.Server.Store;

namespace Velmora.Server.Challenges;

/// <summary>A battle change that was decided: the battle as it stands now and what the referee said.</summary>
public sealed record BattleChange(BattleRecord? Battle, RefereeResult Result);

/// <summary>
/// Applies one change to one battle and writes it under the version it was read with, with whatever belongs to it
/// (the end-of-battle books, the reminder for a player who is away) in the same transaction. A change that lost a race
/// against another one is decided again from a fresh read, so the outcome is always that of one of them applied after
/// the other: never a lost round, never two winners. The players hear of it after the commit; while other nodes run,
/// the messages for them are written in the change's transaction, so that they stand exactly when the change does.
/// </summary>
public sealed class BattleService(IStore store, BattlePushes pushes, TimeProvider time)
{
    private const int MaxAttempts = 10;
    private readonly WrittenBattles written = new();

    public long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// The battle as this node last wrote it (a copy), or null: a stand-in for a read, for a caller that checks anything
    /// it decides on a state that may have moved on since (a change is written only from the stored version).
    /// </summary>
    public BattleRecord? LastWrittenHere(string challengeId) => written.Read(challengeId);

    public delegate Task<RefereeResult> Decision(BattleRecord battle, IStoreScope scope, long now, CancellationToken ct);

    /// <summary>A decision from the battle alone (and what the caller read before): no store call, so it runs before the transaction.</summary>
    public delegate RefereeResult Ruling(BattleRecord battle, long now);

    /// <summary>Writes that belong to an accepted change, made in its transaction.</summary>
    public delegate Task Alongside(IStoreScope scope, BattleRecord battle, long now, CancellationToken ct);

    /// <summary>
    /// A change decided in the transaction, for decisions that read or write other parts of the store (limits, loadouts).
    /// </summary>
    public async Task<BattleChange> Change(string challengeId, string? actorId, BattleMoment moment, Decision decide, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            BattleChange change;
            BattlePushes.TurnReminder? reminder = null;
            BattlePushes.Telling? telling = null;
            try
            {
                change = await store.InTransaction(async (scope, tct) =>
                {
                    telling = null;
                    var battle = await scope.Challenges.Get(challengeId, tct);
                    if (battle is null) return new BattleChange(null, RefereeResult.Refused("challengeInstanceId", "INVALID"));
                    var now = Now;
                    var result = await decide(battle, scope, now, tct);
                    if (!result.Accepted) return new BattleChange(battle, result);
                    if (!await scope.Challenges.TryUpdate(battle, now, tct)) throw new BattleChangedMeanwhile();
                    if (result.Outcome is { } outcome) await BattleBooks.Book(scope, battle, outcome, tct);
                    reminder = pushes.ReminderFor(battle, result);
                    await pushes.KeepIfAway(scope, battle, reminder, tct);
                    if (pushes.StagesInTransaction)
                    {
                        telling = await pushes.Prepare(scope, battle, result, actorId, moment, reminder, tct);
                        await pushes.Stage(scope, telling, tct);
                    }
                    return new BattleChange(battle, result);
                }, ct);
            }
            catch (BattleChangedMeanwhile) when (attempt < MaxAttempts)
            {
                continue;
            }
            if (change.Result.Accepted && change.Battle is not null)
            {
                written.Forget(challengeId);
                if (telling is not null) await pushes.Tell(change.Battle, telling, ct);
                else await pushes.Announce(change.Battle, change.Result, actorId, moment, reminder, ct);
            }
            return change;
        }
    }

    /// <summary>
    /// A change ruled from the battle as read, outside the transaction: the read, the ruling and the battle's encoding
    /// all happen before it, so the transaction is just the versioned write and what belongs to it. <paramref name="read"/>
    /// is the battle the caller read already (used for the first attempt only). With <paramref name="lastWrittenHere"/>,
    /// the battle as this node last wrote it stands in for that first read: a stale one costs the write a retry, and a
    /// refusal ruled from it is ruled again from a fresh read, so nothing is decided on an old state.
    /// </summary>
    public async Task<BattleChange> Rule(string challengeId, string? actorId, BattleMoment moment, Ruling rule, CancellationToken ct,
        BattleRecord? read = null, Alongside? alongside = null, bool lastWrittenHere = false)
    {
        for (var attempt = 1; ; attempt++)
        {
            var kept = attempt == 1 && read is null && lastWrittenHere ? written.Read(challengeId) : null;
            var battle = kept ?? (attempt == 1 && read is not null ? read : await store.Challenges.Get(challengeId, ct));
            if (battle is null) return new BattleChange(null, RefereeResult.Refused("challengeInstanceId", "INVALID"));
            var now = Now;
            var result = rule(battle, now);
            if (!result.Accepted && kept is not null) continue;
            if (!result.Accepted) return new BattleChange(battle, result);
            var write = BattleWrite.Of(battle, now);
            var reminder = pushes.ReminderFor(battle, result);
            // with other nodes, the messages go into the transaction too: they are made before it, like the write
            var telling = pushes.StagesInTransaction ? await pushes.Prepare(null, battle, result, actorId, moment, reminder, ct) : null;
            // a change that is just the battle's own row commits on its own where that is one round trip; a reminder
            // that a player here gets at once is not kept (were they gone by then, the reminder is kept on delivery)
            var alone = alongside is null && result.Outcome is null && telling is null && !write.PlayersChanged && !pushes.IsAway(reminder)
                        && !store.SharesCommits;
            var stored = alone ? await store.Challenges.TryUpdate(write, ct) : await store.InTransaction(async (scope, tct) =>
            {
                if (!await scope.Challenges.TryUpdate(write, tct)) return false;
                if (alongside is not null) await alongside(scope, battle, now, tct);
                if (result.Outcome is { } outcome) await BattleBooks.Book(scope, battle, outcome, tct);
                await pushes.KeepIfAway(scope, battle, reminder, tct);
                // last: the rows' numbers are drawn just before the commit, so they come out in about the order of the commits
                if (telling is not null) await pushes.Stage(scope, telling, tct);
                return true;
            }, ct);
            if (!stored)
            {
                written.Forget(challengeId);
                if (attempt < MaxAttempts) continue;
                throw new BattleChangedMeanwhile();
            }
            written.Keep(write);
            battle.Version = write.ExpectedVersion + 1;
            battle.StoredPlayers = BattleRecord.PlayersKey(battle.Players);
            if (telling is not null) await pushes.Tell(battle, telling, ct);
            else await pushes.Announce(battle, result, actorId, moment, reminder, ct);
            return new BattleChange(battle, result);
        }
    }

    public delegate Task<BattleChange> Creation(IStoreScope scope, long now, CancellationToken ct);

    /// <summary>Builds and stores a new battle in one transaction (with whatever else the creation consumes), then tells the players.</summary>
    public async Task<BattleChange> Create(string actorId, BattleMoment moment, Creation build, CancellationToken ct)
    {
        BattlePushes.Telling? telling = null;
        var change = await store.InTransaction(async (scope, tct) =>
        {
            telling = null;
            var now = Now;
            var built = await build(scope, now, tct);
            if (built.Result.Accepted && built.Battle is { } battle)
            {
                await scope.Challenges.Insert(battle, now, tct);
                if (pushes.StagesInTransaction)
                {
                    telling = await pushes.Prepare(scope, battle, built.Result, actorId, moment, pushes.ReminderFor(battle, built.Result), tct);
                    await pushes.Stage(scope, telling, tct);
                }
            }
            return built;
        }, ct);
        if (change.Result.Accepted && change.Battle is not null)
        {
            if (telling is not null) await pushes.Tell(change.Battle, telling, ct);
            else await pushes.Announce(change.Battle, change.Result, actorId, moment, ct);
        }
        return change;
    }
}

/// <summary>Another change of the same battle committed between this change's read and its write.</summary>
public sealed class BattleChangedMeanwhile() : Exception("the battle changed meanwhile");
