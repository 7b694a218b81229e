/*
 * Looks up one battle by id, decides whether the caller may see it, and has ChallengeView build
 * the answer for that player.
 */
using Velmora.Protocol.Challenges;
using Velmora.Protocol.Frames;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Challenges;

/// <summary>One challenge: to its players, and to anyone signed in while it is an open public battle.</summary>
internal sealed class GetChallengeHandler(IStore store, ChallengeView views) : RequestHandler<GetChallengeRequest, GetChallengeResponse>
{
    protected override async ValueTask<GetChallengeResponse> Handle(GameSession session, GetChallengeRequest request, CancellationToken ct)
    {
        var player = session.Player!;
        var battle = await store.Challenges.Get(request.ChallengeInstanceId, ct);
        // An unknown id and a battle closed to this player get the same error, so the answer does
        // not reveal that a private battle exists.
        if (battle is null || !(battle.HasPlayer(player.Id) || IsOpen(battle))) return Fail("challengeInstanceId", ErrorCodes.Invalid);
        return new GetChallengeResponse { Challenge = await views.For(battle, player.Id, ct) };
    }

    /// <summary>
    /// Once a public battle leaves Issued, only its players can still fetch it.
    /// </summary>
    private static bool IsOpen(BattleRecord battle) => battle.State == ChallengeState.Issued && battle.AccessType == AccessTypes.Public;
}
