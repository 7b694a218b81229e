using Microsoft.Extensions.Logging;
using Velmora.Server.Challenges;
using Velmora.Server.Store;

namespace Velmora.Server.Scheduling;

/// <summary>
/// The battle jobs that come due with time: forfeits of players who let their turn run out, the warning some
/// hours before, personal requests that went unanswered, and the bots' moves. Each job is claimed by the same versioned write
/// that carries it out, so when several nodes sweep at once exactly one of them does each job and sends its
/// messages; the others find the battle changed and leave it.
/// </summary>
public sealed class BattleSweep(IStore store, BattleService battles, BattlePushes pushes, BattleContent content, BotMoves bots,
    TimeProvider time, ILogger<BattleSweep> logger)
{
    private const int Batch = 100;
    private const long Hour = 3_600_000;
    private long lastForgetting = long.MinValue / 2;

    /// <summary>Carries out every job due now; the number done.</summary>
    public async Task<int> Run(CancellationToken ct)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var forfeitAfter = (long)(content.ForfeitHours * Hour);
        var done = 0;

        foreach (var id in await store.Challenges.RunningWithTurnBefore(now - forfeitAfter, onlyUnwarned: false, Batch, ct))
            if (await Try(id, BattleMoment.Forfeited, (b, _, at, _) => Task.FromResult(BattleReferee.Forfeit(b, at, content.ForfeitHours)), ct) is not null)
                done++;

        var warnAfter = (long)((content.ForfeitHours - content.WarningHoursBefore) * Hour);
        if (content.WarningHoursBefore > 0 && warnAfter > 0)
            foreach (var id in await store.Challenges.RunningWithTurnBefore(now - warnAfter, onlyUnwarned: true, Batch, ct))
            {
                var change = await Try(id, BattleMoment.Quiet, (b, _, at, _) =>
                {
                    if (b.State != ChallengeState.Running || b.WarnedTurnAt == b.LatestTurnChangeTime || at - b.LatestTurnChangeTime < warnAfter)
                        return Task.FromResult(RefereeResult.Refused("challengeInstanceId", "NOT_DUE"));
                    b.WarnedTurnAt = b.LatestTurnChangeTime;
                    return Task.FromResult(new RefereeResult());
                }, ct);
                if (change?.Battle is { } warned)
                {
                    await pushes.WarnOfForfeit(warned, warned.LatestTurnChangeTime + forfeitAfter, ct);
                    done++;
                }
            }

        foreach (var id in await store.Challenges.RequestsIssuedBefore(now - forfeitAfter, Batch, ct))
            if (await Try(id, BattleMoment.Expired, (b, _, _, _) =>
                {
                    if (b.State != ChallengeState.Issued || !b.IsRequest) return Task.FromResult(RefereeResult.Refused("challengeInstanceId", "NOT_DUE"));
                    b.State = ChallengeState.Expired;
                    return Task.FromResult(new RefereeResult());
                }, ct) is not null)
                done++;

        if (now - lastForgetting >= Hour)
        {
            // the daily limit looks one local day back at most; older starts only take room
            await store.BattleHistory.ForgetStartsBefore(now - 3 * 24 * Hour, ct);
            // the limits on players and addresses look a week back at most (Accounts:LockMinutes)
            await store.Limits.ForgetBefore(now - 8 * 24 * Hour, ct);
            // a reminder outlives its turn by the forfeit at most
            await store.Notices.ForgetBefore(now - forfeitAfter - Hour, ct);
            lastForgetting = now;
        }
        return done + await bots.Run(now, ct);
    }

    /// <summary>The change when this node carried the job out; null when it was not due any more, done elsewhere, or failed.</summary>
    private async Task<BattleChange?> Try(string id, BattleMoment moment, BattleService.Decision decide, CancellationToken ct)
    {
        try
        {
            var change = await battles.Change(id, null, moment, decide, ct);
            return change.Result.Accepted ? change : null;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogWarning(e, "a due job of challenge {Challenge} failed; the next sweep tries again", id);
            return null;
        }
    }
}
