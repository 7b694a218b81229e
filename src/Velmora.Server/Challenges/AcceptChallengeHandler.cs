/*
 * Turns an accept request into a battle change. The callback given to BattleService.Change checks
 * the daily limit, lets BattleReferee decide and records the start, working through the scope it
 * is handed. The handler then maps the result to an answer.
 */
using Velmora.Protocol.Challenges;
using Velmora.Server.Transport;

namespace Velmora.Server.Challenges;

/// <summary>The invited player accepts a personal request (while it has not expired) and opens round 1.</summary>
internal sealed class AcceptChallengeHandler(BattleService battles, BattleContent content) : RequestHandler<AcceptChallengeRequest, AcceptChallengeResponse>
{
    protected override async ValueTask<AcceptChallengeResponse> Handle(GameSession session, AcceptChallengeRequest request, CancellationToken ct)
    {
        var player = session.Player!;
        var change = await battles.Change(request.ChallengeInstanceId, player.Id, BattleMoment.Accepted, async (battle, scope, now, tct) =>
        {
            // Checked before the referee is asked, so a player at the limit is refused with the
            // battle untouched.
            if (await DailyStartLimit.ReachedEverywhere(scope, player.Id, now, content.MaxChallengesPerDay, tct))
                return RefereeResult.Refused("challengeInstanceId", DailyStartLimit.Reached);
            var result = BattleReferee.Accept(battle, player.Id, await Loadouts.Of(scope, battle.ChallengerId, tct),
                await Loadouts.Of(scope, player.Id, tct), now, content.ForfeitHours);
            // Only an accepted start is noted. It is written through the same scope as the battle,
            // so that the two are stored together.
            if (result.Accepted) await scope.BattleHistory.NoteStart(player.Id, battle.Id, now, tct);
            return result;
        }, ct);
        return change.Result.Error is { } error
            ? Fail(error.Field, error.Code)
            : new AcceptChallengeResponse { ChallengeInstanceId = request.ChallengeInstanceId };
    }
}
