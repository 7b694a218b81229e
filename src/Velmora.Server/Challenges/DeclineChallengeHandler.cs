/*
 * Turns a player's refusal into a battle change: BattleService.Change hands the battle to the
 * referee's Decline, and the result decides whether the client gets an error or its own id back.
 */
using Velmora.Protocol.Challenges;
using Velmora.Server.Transport;

namespace Velmora.Server.Challenges;

/// <summary>The invited player declines a personal request; the challenger is told.</summary>
internal sealed class DeclineChallengeHandler(BattleService battles) : RequestHandler<DeclineChallengeRequest, DeclineChallengeResponse>
{
    protected override async ValueTask<DeclineChallengeResponse> Handle(GameSession session, DeclineChallengeRequest request, CancellationToken ct)
    {
        var player = session.Player!;
        // The decision needs only the battle and the player, so the other three arguments go
        // unused.
        var change = await battles.Change(request.ChallengeInstanceId, player.Id, BattleMoment.Declined,
            (battle, _, _, _) => Task.FromResult(BattleReferee.Decline(battle, player.Id)), ct);
        return change.Result.Error is { } error
            ? Fail(error.Field, error.Code)
            : new DeclineChallengeResponse { ChallengeInstanceId = request.ChallengeInstanceId };
    }
}
