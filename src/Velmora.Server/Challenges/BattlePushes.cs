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
public sealed class BattlePushes(IMessagePush push, SessionRegistry sessions, ChallengeView views, Notifications.KeptNotices kept,
    ILogger<BattlePushes> logger)
{
    /// <summary>
    /// The "yourTurn_push" a change will send, made before it commits: when its player has no session on this node,
    /// it is kept in the change's own transaction (<see cref="KeepIfAway"/>) instead of in a commit of its own.
    /// </summary>
    public sealed class TurnReminder(string playerId, ScriptMessage message)
    {
        public string PlayerId { get; } = playerId;
        public ScriptMessage Message { get; } = message;
        public bool Kept { get; internal set; }
    }

    /// <summary>The reminder a change of the battle sends to the player now on turn; null when the turn did not change hands.</summary>
    public TurnReminder? ReminderFor(BattleRecord battle, RefereeResult result) =>
        result.Accepted && result.TurnChanged && battle.NextPlayerId is { } next
            ? new TurnReminder(next, Script(ScriptMessageCodes.YourTurnPush, TurnData(battle)))
            : null;

    /// <summary>Whether the reminder's player has no session here, so that the change keeps it (<see cref="KeepIfAway"/>).</summary>
    public bool IsAway(TurnReminder? reminder) =>
        reminder is not null && !BotPlayers.IsBot(reminder.PlayerId) && sessions.SessionsOf(reminder.PlayerId).Count == 0;

    /// <summary>Keeps the reminder in the change's transaction when its player is not here to get it directly.</summary>
    public async Task KeepIfAway(IStoreScope scope, BattleRecord battle, TurnReminder? reminder, CancellationToken ct)
    {
        if (!IsAway(reminder)) return;
        await kept.Keep(scope, reminder!.PlayerId, battle.Id, reminder.Message, ct);
        reminder.Kept = true;
    }

    /// <summary>
    /// What a change tells its players, made before it commits: the messages in the order they are sent. When other nodes
    /// run, the change's transaction keeps them for those nodes (<see cref="Stage"/>).
    /// </summary>
    public sealed class Telling
    {
        internal List<(string PlayerId, Message Message)> Messages { get; } = [];
        internal TurnReminder? Reminder { get; init; }
        // the frames for the other nodes, encoded with the messages so that the transaction only writes them
        internal List<PushRow>? Rows { get; set; }
        internal StagedPushes? Staged { get; set; }
    }

    /// <summary>Whether a change's messages are worth making inside its transaction: only to keep them there for other nodes.</summary>
    public bool StagesInTransaction => push.ReachesOtherNodes;

    public Task Announce(BattleRecord battle, RefereeResult result, string? actorId, BattleMoment moment, CancellationToken ct) =>
        Announce(battle, result, actorId, moment, ReminderFor(battle, result), ct);

    /// <summary>Tells the players of a committed change; <paramref name="reminder"/> is the one made for it before the commit.</summary>
    public async Task Announce(BattleRecord battle, RefereeResult result, string? actorId, BattleMoment moment, TurnReminder? reminder,
        CancellationToken ct)
    {
        Telling telling;
        try
        {
            telling = await Prepare(null, battle, result, actorId, moment, reminder, ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogWarning(e, "messages about challenge {Challenge} could not all be sent", battle.Id);
            return;
        }
        await Tell(battle, telling, ct);
    }

    /// <summary>The messages of a change, its players' names read in <paramref name="from"/> (the change's transaction), else from the store.</summary>
    public async Task<Telling> Prepare(IStoreScope? from, BattleRecord battle, RefereeResult result, string? actorId, BattleMoment moment,
        TurnReminder? reminder, CancellationToken ct)
    {
        var telling = new Telling { Reminder = reminder };
        var players = battle.Players.ToList();
        var messages = ChallengeMessages(battle, result, actorId, moment, players).ToList();
        // the players' names once for every view of this change
        var names = messages.Count > 0 ? await (from is null ? views.NamesOf(battle, ct) : views.NamesOf(from, battle, ct)) : null;
        var who = actorId is null ? null : names?.GetValueOrDefault(actorId);

        // each player reads the battle as they may see it: an opponent's round they have not played stays hidden
        var viewsOf = new Dictionary<string, Velmora.Protocol.Challenges.ChallengeObject>();
        var scriptData = messages.Count > 0 || result.ScoresChanged ? ChallengeView.TextOf(battle) : null;
        foreach (var (playerId, message) in messages)
        {
            if (!viewsOf.TryGetValue(playerId, out var view)) viewsOf[playerId] = view = ChallengeView.Build(battle, playerId, names!, scriptData!);
            telling.Messages.Add((playerId, message(view, who)));
        }

        if (result.ScoresChanged && battle.AcceptedIds.Count > 1)
            foreach (var playerId in players)
                telling.Messages.Add((playerId, Script(ScriptMessageCodes.BattleScoresChanged, new JsonObject
                {
                    ["challengeId"] = battle.Id, ["battleStatus"] = ChallengeView.BattleStatusOf(battle, playerId, scriptData!),
                })));

        if (result.TurnChanged)
        {
            foreach (var playerId in players) telling.Messages.Add((playerId, Script(ScriptMessageCodes.BattleTurnChanged, TurnData(battle))));
            if (reminder is not null) telling.Messages.Add((reminder.PlayerId, reminder.Message));
        }
        if (push.ReachesOtherNodes) telling.Rows = telling.Messages.Select(m => new PushRow(m.PlayerId, FrameCodec.SerializeToString(m.Message))).ToList();
        return telling;
    }

    /// <summary>In the change's transaction: keeps the messages for the players on other nodes, when there are other nodes.</summary>
    public async Task Stage(IStoreScope scope, Telling telling, CancellationToken ct) =>
        telling.Staged = telling.Rows is { } rows ? await push.Stage(scope, rows, ct) : null;

    /// <summary>After the commit: the sessions on this node get the messages directly, the other nodes hear of them.</summary>
    public async Task Tell(BattleRecord battle, Telling telling, CancellationToken ct)
    {
        try
        {
            var staged = telling.Staged is not null;
            foreach (var (playerId, message) in telling.Messages)
            {
                if (telling.Reminder is { } reminder && ReferenceEquals(message, reminder.Message)) await Remind(battle, reminder, staged, ct);
                else await Send(playerId, message, staged, ct);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogWarning(e, "messages about challenge {Challenge} could not all be sent", battle.Id);
        }
        finally
        {
            // the rows are committed: announced even when a session here could not be reached
            if (telling.Staged is { } staged) push.Announce(staged);
        }
    }

    /// <summary>The forfeit warning to the player on turn; kept for the next sign-in of a player who is not there.</summary>
    public async Task WarnOfForfeit(BattleRecord battle, long forfeitAt, CancellationToken ct)
    {
        if (battle.NextPlayerId is not { } next) return;
        try
        {
            await Remind(battle, new TurnReminder(next, Script(ScriptMessageCodes.ExpiryFirstWarningPush, new JsonObject
            {
                ["challengeId"] = battle.Id, ["nextPlayerId"] = next, ["forfeitTime"] = forfeitAt,
            })), staged: false, ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogWarning(e, "the forfeit warning of challenge {Challenge} could not be sent", battle.Id);
        }
    }

    // A reminder reaches the player's sessions here at once; one that reached none is kept (unless the change kept it
    // already) before it goes to the other nodes, so that whichever node delivers it forgets a row that is there. One
    // kept by the change that then reached a session here after all is forgotten again. A staged one is on its way to
    // the other nodes already, announced once the change's messages are all sent here.
    private async Task Remind(BattleRecord battle, TurnReminder reminder, bool staged, CancellationToken ct)
    {
        var reached = await push.PushHere(reminder.PlayerId, reminder.Message, ct);
        if (!BotPlayers.IsBot(reminder.PlayerId))
        {
            if (reached == 0 && !reminder.Kept) await kept.Keep(reminder.PlayerId, battle.Id, reminder.Message, ct);
            else if (reached > 0 && reminder.Kept) await kept.Delivered(reminder.Message, reached, ct);
        }
        if (!staged) push.PushElsewhere(reminder.PlayerId, reminder.Message);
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

    private async Task Send(string playerId, Message message, bool staged, CancellationToken ct)
    {
        if (!staged) push.PushElsewhere(playerId, message);
        await push.PushHere(playerId, message, ct);
    }
}
