using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Velmora.Protocol.Frames;
using Velmora.Protocol.Messages;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Challenges;

/// <summary>
/// Tells the players of a battle what changed, after it was committed: the challenge messages of the moment,
/// "battleScoresChanged" for every stored round, "battleTurnChanged" for every new player on turn, and the
/// "yourTurn_push" reminder to that player. A player who is offline reads the battle from the lists later and gets the
/// reminders at the next sign-in (<see cref="Notifications.KeptNotices"/>); a message that cannot be delivered is
/// logged and dropped, and never undoes the change.
/// </summary>
public sealed class BattlePushes(IMessagePush push, IStore store, ChallengeView views, Notifications.KeptNotices kept, ILogger<BattlePushes> logger)
{
    public async Task Announce(BattleRecord battle, RefereeResult result, string? actorId, BattleMoment moment, CancellationToken ct)
    {
        try
        {
            var players = battle.Players.ToList();
            var who = actorId is null ? null : (await store.Accounts.FindById(actorId, ct))?.DisplayName;

            // each player reads the battle as they may see it: an opponent's round they have not played stays hidden
            var viewsOf = new Dictionary<string, Velmora.Protocol.Challenges.ChallengeObject>();
            foreach (var (playerId, message) in ChallengeMessages(battle, result, actorId, moment, players))
            {
                if (!viewsOf.TryGetValue(playerId, out var view)) viewsOf[playerId] = view = await views.For(battle, playerId, ct);
                await Send(playerId, message(view, who), ct);
            }

            if (result.ScoresChanged && battle.AcceptedIds.Count > 1)
                foreach (var playerId in players)
                    await Send(playerId, Script(ScriptMessageCodes.BattleScoresChanged, new JsonObject
                    {
                        ["challengeId"] = battle.Id, ["battleStatus"] = ChallengeView.BattleStatusOf(battle, playerId),
                    }), ct);

            if (result.TurnChanged)
            {
                foreach (var playerId in players)
                    await Send(playerId, Script(ScriptMessageCodes.BattleTurnChanged, TurnData(battle)), ct);
                if (battle.NextPlayerId is { } next) await Remind(next, battle, Script(ScriptMessageCodes.YourTurnPush, TurnData(battle)), ct);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogWarning(e, "messages about challenge {Challenge} could not all be sent", battle.Id);
        }
    }

    /// <summary>The forfeit warning to the player on turn; kept for the next sign-in of a player who is not there.</summary>
    public async Task WarnOfForfeit(BattleRecord battle, long forfeitAt, CancellationToken ct)
    {
        if (battle.NextPlayerId is not { } next) return;
        try
        {
            await Remind(next, battle, Script(ScriptMessageCodes.ExpiryFirstWarningPush, new JsonObject
            {
                ["challengeId"] = battle.Id, ["nextPlayerId"] = next, ["forfeitTime"] = forfeitAt,
            }), ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogWarning(e, "the forfeit warning of challenge {Challenge} could not be sent", battle.Id);
        }
    }

    // a reminder is kept first, so that a player who is not there gets it at the next sign-in
    private async Task Remind(string playerId, BattleRecord battle, ScriptMessage reminder, CancellationToken ct)
    {
        if (!BotPlayers.IsBot(playerId)) await kept.Keep(playerId, battle.Id, reminder, ct);
        await Send(playerId, reminder, ct);
    }

    private static IEnumerable<(string PlayerId, Func<Velmora.Protocol.Challenges.ChallengeObject, string?, Message> Message)> ChallengeMessages(
        BattleRecord battle, RefereeResult result, string? actorId, BattleMoment moment, IReadOnlyList<string> players)
    {
        var others = players.Where(p => p != actorId).ToList();
        switch (moment)
        {
            case BattleMoment.Issued:
                foreach (var p in battle.ChallengedIds) yield return (p, (c, w) => new ChallengeIssuedMessage { Challenge = c, Who = w });
                break;
            case BattleMoment.Joined:
                foreach (var p in others) yield return (p, (c, w) => new ChallengeJoinedMessage { Challenge = c, Who = w });
                foreach (var p in players) yield return (p, (c, w) => new ChallengeStartedMessage { Challenge = c, Who = w });
                break;
            case BattleMoment.Accepted:
                foreach (var p in others) yield return (p, (c, w) => new ChallengeAcceptedMessage { Challenge = c, Who = w });
                foreach (var p in players) yield return (p, (c, w) => new ChallengeStartedMessage { Challenge = c, Who = w });
                break;
            case BattleMoment.Declined:
                foreach (var p in others) yield return (p, (c, w) => new ChallengeDeclinedMessage { Challenge = c, Who = w });
                break;
            case BattleMoment.Expired:
                foreach (var p in players) yield return (p, (c, w) => new ChallengeExpiredMessage { Challenge = c });
                break;
            case BattleMoment.RoundPlayed:
                foreach (var p in players) yield return (p, (c, w) => new ChallengeTurnTakenMessage { Challenge = c, Who = w });
                break;
        }
        if (result.Outcome is { } outcome)
        {
            yield return (outcome.WinnerId, (c, w) => new ChallengeWonMessage { Challenge = c, Who = w });
            yield return (outcome.LoserId, (c, w) => new ChallengeLostMessage { Challenge = c, Who = w });
        }
    }

    private static JsonObject TurnData(BattleRecord battle)
    {
        var data = new JsonObject { ["challengeId"] = battle.Id };
        if (battle.NextPlayerId is { } next) data["nextPlayerId"] = next;
        return data;
    }

    private static ScriptMessage Script(string code, JsonObject data) =>
        new() { ExtCode = code, Data = data, MessageId = Guid.NewGuid().ToString("N") };

    private Task Send(string playerId, Message message, CancellationToken ct) => push.Push(playerId, message, ct);
}
