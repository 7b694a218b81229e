using Velmora.Protocol.Challenges;
using Velmora.Protocol.Frames;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Challenges;

/// <summary>Matchmaking: the oldest open public battles of other players; none is an empty list.</summary>
internal sealed class FindChallengeHandler(IStore store, ChallengeView views) : RequestHandler<FindChallengeRequest, FindChallengeResponse>
{
    private const int MaxCount = 50;

    protected override async ValueTask<FindChallengeResponse> Handle(GameSession session, FindChallengeRequest request, CancellationToken ct)
    {
        if (request.AccessType != AccessTypes.Public) return Fail("accessType", ErrorCodes.Invalid);
        var player = session.Player!;
        var shortCodes = request.ShortCode is { Count: > 0 } codes ? codes : [ChallengeIds.ShortCode];
        var found = await store.Challenges.FindOpen(shortCodes, player.Id, Math.Clamp(request.Count, 1, MaxCount),
            Math.Max(0, request.Offset ?? 0), ct);
        return new FindChallengeResponse { ChallengeInstances = [.. await views.For(found, player.Id, ct)] };
    }
}
