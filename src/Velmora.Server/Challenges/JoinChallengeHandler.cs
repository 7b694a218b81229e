/*
 * Lets a player into a battle through one BattleService.Change call, whose callback checks the
 * daily limit, asks the referee and notes the start, all on the scope it is given.
 */
using Velmora.Protocol.Challenges;
using Velmora.Server.Transport;

namespace Velmora.Server.Challenges;

/// <summary>Joins someone else's open public battle; the joiner is on turn for round 1.</summary>
internal sealed class JoinChallengeHandler(BattleService battles, BattleContent content) : RequestHandler<JoinChallengeRequest, JoinChallengeResponse>
{
    protected override async ValueTask<JoinChallengeResponse> Handle(GameSession session, JoinChallengeRequest request, CancellationToken ct)
    {
        var player = session.Player!;
        var change = await battles.Change(request.ChallengeInstanceId, player.Id, BattleMoment.Joined, async (battle, scope, now, tct) =>
        {
            // Checked before the referee runs, so a player at the limit is refused before Join is
            // tried.
            if (await DailyStartLimit.ReachedEverywhere(scope, player.Id, now, content.MaxChallengesPerDay, tct))
                return RefereeResult.Refused("challengeInstanceId", DailyStartLimit.Reached);
            var result = BattleReferee.Join(battle, player.Id, await Loadouts.Of(scope, player.Id, tct), now);
            // Only an accepted join is noted; a refused one leaves no start in the history.
            if (result.Accepted) await scope.BattleHistory.NoteStart(player.Id, battle.Id, now, tct);
            return result;
        }, ct);
        return change.Result.Error is { } error ? Fail(error.Field, error.Code) : new JoinChallengeResponse { Joined = true };
    }
}
