using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Velmora.Protocol.Frames;
using Velmora.Protocol.Messages;
using Velmora.Server.Accounts;
using Velmora.Server.Challenges;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Notifications;

/// <summary>
/// Turn reminders and forfeit warnings for a player who is not there to get them. Each one is kept in the store as it
/// is pushed; whichever node hands it to one of the player's sessions forgets it, and the rest are handed over at the
/// player's next sign-in, as the same pushed messages (the client shows them as a desktop notification and in the
/// hub). One that no longer holds by then (the turn was played, the battle is over) is dropped instead.
/// </summary>
public sealed class KeptNotices
{
    private static readonly HashSet<string> Kinds = [ScriptMessageCodes.YourTurnPush, ScriptMessageCodes.ExpiryFirstWarningPush];
    private readonly IStore store;
    private readonly TimeProvider time;
    private readonly ILogger<KeptNotices> logger;

    public KeptNotices(IStore store, SessionRegistry sessions, TimeProvider time, ILogger<KeptNotices> logger)
    {
        this.store = store;
        this.time = time;
        this.logger = logger;
        // after the sign-in's answer, so that the client knows who it is when they arrive
        sessions.SignedIn += (session, player) => session.AfterAnswer(ct => HandOver(session, player.Id, ct));
    }

    /// <summary>Whether the message is one that is kept until its player gets it.</summary>
    public static bool IsKept(Message message) => message is ScriptMessage { MessageId: not null } s && Kinds.Contains(s.ExtCode);

    /// <summary>Keeps a reminder about a battle before it is pushed.</summary>
    public Task Keep(string playerId, string challengeId, ScriptMessage message, CancellationToken ct) =>
        store.InTransaction(async (scope, tct) =>
        {
            await Keep(scope, playerId, challengeId, message, tct);
            return 0;
        }, ct);

    /// <summary>Keeps a reminder in the transaction of the change it is about, so that it costs no commit of its own.</summary>
    public async Task Keep(IStoreScope scope, string playerId, string challengeId, ScriptMessage message, CancellationToken ct)
    {
        if (!IsKept(message)) return;
        await scope.Notices.Keep(new KeptNoticeRecord
        {
            Id = message.MessageId!, PlayerId = playerId, ChallengeId = challengeId, Code = message.ExtCode,
            Data = (message.Data ?? []).ToJsonString(), CreatedAt = time.GetUtcNow().ToUnixTimeMilliseconds(),
        }, ct);
    }

    /// <summary>A node handed the message to <paramref name="sessions"/> of its player's sessions; one is enough to forget it.</summary>
    public async Task Delivered(Message message, int sessions, CancellationToken ct)
    {
        if (sessions == 0 || !IsKept(message)) return;
        try
        {
            await store.Notices.Forget(((ScriptMessage)message).MessageId!, ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // it is shown once more at the next sign-in, if it still holds then
            logger.LogWarning(e, "a delivered reminder could not be marked received");
        }
    }

    private async Task HandOver(GameSession session, string playerId, CancellationToken ct)
    {
        // signed out again meanwhile (a revoked token): the reminders wait for the next sign-in
        if (session.Player?.Id != playerId) return;
        try
        {
            var kept = await store.Notices.Take(playerId, ct);
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            foreach (var notice in kept)
            {
                var battle = await store.Challenges.Get(notice.ChallengeId, ct);
                if (battle is null || !StillHolds(notice, battle, now)) continue;
                var data = JsonNode.Parse(notice.Data) as JsonObject ?? [];
                await session.Send(new ScriptMessage { ExtCode = notice.Code, Data = data, MessageId = notice.Id }, ct);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogWarning(e, "the kept reminders of player {Player} could not be handed over", playerId);
        }
    }

    // a reminder of a turn that is still the player's; a warning of a forfeit that has not come yet
    private static bool StillHolds(KeptNoticeRecord notice, BattleRecord battle, long now) =>
        battle.State == ChallengeState.Running && battle.NextPlayerId == notice.PlayerId
        && (notice.Code != ScriptMessageCodes.ExpiryFirstWarningPush
            || JsonNode.Parse(notice.Data)?["forfeitTime"] is JsonValue at && at.TryGetValue<long>(out var forfeit) && now < forfeit);
}
