/*
 * Turns a create request into a stored battle, choosing by access type between a public battle
 * built from a served round and a private request to one player. Both paths hand a callback to
 * BattleService.Create, which runs it in a transaction, inserts the battle only when the returned
 * result is accepted, and tells the players after that. The callbacks take the daily limit check
 * before they note a start, and that check holds the player's starts until the transaction ends,
 * so simultaneous requests are counted one after the other. Refusals come back as a result with an
 * error field and code, which the handler turns into the failed response.
 */
using System.Text.Json.Nodes;
using Velmora.Protocol.Challenges;
using Velmora.Protocol.Frames;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Challenges;

/// <summary>
/// Publishes a battle. A public one carries its creator's round 1, which must be the round the service served
/// that player while the battle was unpublished; a private one is a personal request to one other player.
/// </summary>
internal sealed class CreateChallengeHandler(BattleService battles, IStore store, BattleContent content) : RequestHandler<CreateChallengeRequest, CreateChallengeResponse>
{
    // battles end by the forfeit rule, not by a date: the client asks for thirty years
    private static readonly TimeSpan LongestDuration = TimeSpan.FromDays(365 * 31);

    protected override async ValueTask<CreateChallengeResponse> Handle(GameSession session, CreateChallengeRequest request, CancellationToken ct)
    {
        if (request.ChallengeShortCode != ChallengeIds.ShortCode) return Fail("challengeShortCode", ErrorCodes.Invalid);
        var player = session.Player!;
        var change = request.AccessType switch
        {
            AccessTypes.Public => await Publish(player.Id, request, ct),
            AccessTypes.Private => await Invite(player.Id, request, ct),
            _ => new BattleChange(null, RefereeResult.Refused("accessType", ErrorCodes.Invalid)),
        };
        // A repeated publication is answered as a success with the id of the battle that already
        // exists, so the client can go on with it.
        if (change.Result == PublishedRounds.AlreadyPublished) return new CreateChallengeResponse { ChallengeInstanceId = change.Battle!.Id };
        return change.Result.Error is { } error
            ? Fail(error.Field, error.Code)
            : new CreateChallengeResponse { ChallengeInstanceId = change.Battle!.Id };
    }

    private Task<BattleChange> Publish(string playerId, CreateChallengeRequest request, CancellationToken ct) =>
        battles.Create(playerId, BattleMoment.Published, async (scope, now, tct) =>
        {
            // Null when no served round is waiting; that is refused only further down, because a
            // resend also arrives in this state.
            var served = await scope.BattleHistory.UnpublishedRound(playerId, tct);
            var published = request.ScriptData ?? [];
            // a resend after a lost answer: its battle exists and counted as today's start already
            if (!PublishedRounds.Carries(published, served) && await PublishedRounds.Find(scope, playerId, published, tct) is { } made)
                return new BattleChange(made, PublishedRounds.AlreadyPublished);
            // Stands after the resend lookup: a resend of the last start the limit allows would
            // otherwise be refused, though its battle exists.
            if (await LimitReached(scope, playerId, now, tct)) return new BattleChange(null, RefereeResult.Refused("challenge", DailyStartLimit.Reached));
            if (served is null) return new BattleChange(null, RefereeResult.Refused("firstRoundQuestionList", ErrorCodes.Invalid));
            var dealtAt = await scope.BattleHistory.UnpublishedRoundServedAt(playerId, tct) ?? now;
            var battle = NewBattle(AccessTypes.Public, playerId, now, request.EndTime);
            var result = BattleReferee.PublishFirstRound(battle, published, served, await Loadouts.Of(scope, playerId, tct), now,
                dealtAt);
            // Nothing has been removed or noted yet, so a refused round 1 leaves the served round
            // in place for another try.
            if (!result.Accepted) return new BattleChange(battle, result);
            // the round is used up by this battle; a second publication of it (another session, or the same
            // round sent again while the first was still on its way) finds it gone, and the battle it made
            if (!await scope.BattleHistory.RemoveUnpublishedRound(playerId, tct))
                return await PublishedRounds.Find(scope, playerId, published, tct) is { } first
                    ? new BattleChange(first, PublishedRounds.AlreadyPublished)
                    : new BattleChange(battle, RefereeResult.Refused("firstRoundQuestionList", ErrorCodes.Invalid));
            // Noted only once every refusal is past, in the transaction that inserts the battle,
            // so a refused publication uses up none of the day's starts.
            await scope.BattleHistory.NoteStart(playerId, battle.Id, now, tct);
            return new BattleChange(battle, result);
        }, ct);

    private async Task<BattleChange> Invite(string playerId, CreateChallengeRequest request, CancellationToken ct)
    {
        // The pattern needs exactly one id, so a missing, empty or longer list is refused before
        // the account is read.
        if (request.UsersToChallenge is not [var invited] || invited == playerId || await store.Accounts.FindById(invited, ct) is null)
            return new BattleChange(null, RefereeResult.Refused("usersToChallenge", ErrorCodes.Invalid));
        if (request.ScriptData?["inviteType"] is not JsonValue v || !v.TryGetValue<string>(out var inviteType) || inviteType is not ("standard" or "rematch"))
            return new BattleChange(null, RefereeResult.Refused("scriptData", ErrorCodes.Invalid));

        return await battles.Create(playerId, BattleMoment.Issued, async (scope, now, tct) =>
        {
            if (await LimitReached(scope, playerId, now, tct)) return new BattleChange(null, RefereeResult.Refused("challenge", DailyStartLimit.Reached));
            var battle = NewBattle(AccessTypes.Private, playerId, now, request.EndTime);
            battle.ChallengedIds.Add(invited);
            // Only the checked invite type is kept; anything else the client put in its script
            // data is dropped.
            battle.ScriptData = new JsonObject { ["inviteType"] = inviteType };
            await scope.BattleHistory.NoteStart(playerId, battle.Id, now, tct);
            return new BattleChange(battle, new RefereeResult());
        }, ct);
    }

    private Task<bool> LimitReached(IStoreScope scope, string playerId, long now, CancellationToken ct) =>
        DailyStartLimit.ReachedEverywhere(scope, playerId, now, content.MaxChallengesPerDay, ct);

    private static BattleRecord NewBattle(string accessType, string playerId, long now, DateTime? endTime)
    {
        var start = DateTimeOffset.FromUnixTimeMilliseconds(now);
        // A time of unspecified kind is read as UTC; DateTimeOffset alone would take it as the
        // server's local time.
        var end = endTime is { } e
            ? new DateTimeOffset(e.Kind == DateTimeKind.Local ? e.ToUniversalTime() : DateTime.SpecifyKind(e, DateTimeKind.Utc))
            : start + LongestDuration;
        // An end that is not after the start, or lies more than 11,315 days (365 × 31) ahead,
        // becomes the longest duration; thirty years, about 10,957 days, stays as asked.
        if (end <= start || end > start + LongestDuration) end = start + LongestDuration;
        return new BattleRecord
        {
            Id = ChallengeIds.New(), ShortCode = ChallengeIds.ShortCode, AccessType = accessType, ChallengerId = playerId,
            AcceptedIds = [playerId], StartDate = start, EndDate = end,
        };
    }
}
