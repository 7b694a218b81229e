/*
 * Finds battles where a bot is due to join, accept a request or play, and carries out each move
 * through the battle service. Run asks the store for candidate ids and gives each to Try with a
 * decision method: Join, Accept or Play. The decision checks the battle again, because it may have
 * changed since the query, and then lets the referee apply the move. A failure in one battle is
 * logged and does not stop the rest.
 */
using Microsoft.Extensions.Logging;
using Velmora.Server.Challenges;
using Velmora.Server.Store;

namespace Velmora.Server.Scheduling;

/// <summary>
/// What the bots do when it is due: join an open public battle that waited long enough for a person, and play
/// their turn once a human-like while has passed. Like every job, each move is the versioned write that claims it.
/// </summary>
public sealed class BotMoves(IStore store, BattleService battles, BattleContent content, BotPlayers bots, ILogger<BotMoves> logger)
{
    private const int Batch = 50;

    public async Task<int> Run(long now, CancellationToken ct)
    {
        // A wait of zero or less turns bot moves off; with an empty bank there would be no
        // questions to deal.
        if (content.BotJoinAfterSeconds <= 0 || content.Bank.Count == 0) return 0;
        await bots.Ensure(ct);
        // One wait serves all three queries: with 30 seconds and a now of 100,000 ms, due is
        // 70,000.
        var due = now - content.BotJoinAfterSeconds * 1000L;
        var done = 0;
        foreach (var id in await store.Challenges.OpenIssuedBefore(due, Batch, ct))
            done += await Try(id, BotPlayers.For(id), BattleMoment.Joined, Join, ct);
        foreach (var id in await store.Challenges.RequestsTo(BotPlayers.BotIds, due, Batch, ct))
            done += await Try(id, null, BattleMoment.Accepted, Accept, ct);
        foreach (var id in await store.Challenges.RunningWithPlayerOnTurn(BotPlayers.BotIds, due, Batch, ct))
            done += await Try(id, null, BattleMoment.RoundPlayed, Play, ct);
        return done;
    }

    private static Task<RefereeResult> Join(BattleRecord battle, IStoreScope scope, long now, CancellationToken ct)
    {
        // The same call on the battle's id as in Run, so the actor named there and the bot joining
        // here agree.
        var bot = BotPlayers.For(battle.Id);
        if (battle.AccessType != "PUBLIC" || battle.ChallengerId == bot || BotPlayers.IsBot(battle.ChallengerId))
            return Task.FromResult(RefereeResult.Refused("challengeInstanceId", "NOT_DUE"));
        var result = BattleReferee.Join(battle, bot, [], now);
        if (result.Accepted) battle.ScriptData["bot"] = true;
        return Task.FromResult(result);
    }

    /// <summary>A request to a bot (a rematch after a bot battle, say) is always taken up; the battle stays unranked.</summary>
    private async Task<RefereeResult> Accept(BattleRecord battle, IStoreScope scope, long now, CancellationToken ct)
    {
        if (battle.ChallengedIds.FirstOrDefault(BotPlayers.IsBot) is not { } bot || BotPlayers.IsBot(battle.ChallengerId))
            return RefereeResult.Refused("challengeInstanceId", "NOT_DUE");
        var result = BattleReferee.Accept(battle, bot, await Loadouts.Of(scope, battle.ChallengerId, ct), [], now, content.ForfeitHours);
        if (result.Accepted) battle.ScriptData["bot"] = true;
        return result;
    }

    private async Task<RefereeResult> Play(BattleRecord battle, IStoreScope scope, long now, CancellationToken ct)
    {
        if (battle.State != ChallengeState.Running || battle.NextPlayerId is not { } bot || !BotPlayers.IsBot(bot))
            return RefereeResult.Refused("challengeInstanceId", "NOT_DUE");
        var round = battle.RoundNumber;
        // A round already served is used as it is, so the bot answers the questions dealt before.
        // Otherwise one is picked here, avoiding those recently served to the human players, and
        // stored on the battle so that it stays the round's set.
        if (!battle.ServedRounds.TryGetValue(round, out var served))
        {
            var recent = await scope.BattleHistory.RecentlyServed(battle.Players.Where(p => !BotPlayers.IsBot(p)).ToList(), content.RecentQuestionsAvoided, ct);
            served = new RoundQuestionPicker(await Reviews.QuestionWithholding.DealableBank(content, scope, ct), Random.Shared)
                .Pick(round, battle.ServedRounds.OrderBy(r => r.Key).Select(r => r.Value.TopicId), recent);
            battle.ServedRounds[round] = served;
        }
        // The null stands where a player's used power-ups go: bots play without them.
        return BattleReferee.RegisterRound(battle, bot, round, BotPlayers.Answers(bot, served, Random.Shared), null, now);
    }

    /// <summary>
    /// Gives 1 for an accepted move and 0 for a refused or failed one, so Run can add them up.
    /// Cancellation is not caught and ends the whole run.
    /// </summary>
    private async Task<int> Try(string id, string? actorId, BattleMoment moment, BattleService.Decision decide, CancellationToken ct)
    {
        try
        {
            var change = await battles.Change(id, actorId, moment, decide, ct);
            return change.Result.Accepted ? 1 : 0;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogWarning(e, "a bot move in challenge {Challenge} failed; the next sweep tries again", id);
            return 0;
        }
    }
}
