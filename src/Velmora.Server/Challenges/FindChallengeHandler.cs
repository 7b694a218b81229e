using Velmora.Protocol.Challenges;
using Velmora.Protocol.Frames;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Challenges;

/// <summary>Matchmaking: the oldest open public battles of other players; none is an empty list.</summary>
internal sealed class FindChallengeHandler(IStore store, ChallengeView views) : RequestHandler<FindChallengeRequest, FindChallengeResponse>
{
    private const int MaxCount = 50;
    private const int MaxShortCodes = 10;

    protected override async ValueTask<FindChallengeResponse> Handle(GameSession session, FindChallengeRequest request, CancellationToken ct)
    {
        if (request.AccessType != AccessTypes.Public) return Fail("accessType", ErrorCodes.Invalid);
        var player = session.Player!;
        // a list may hold anything, null included; a handful of names is all a search needs
        var named = request.ShortCode?.Where(code => code is not null).Distinct().Take(MaxShortCodes).ToList() ?? [];
        var shortCodes = named.Count > 0 ? named : [ChallengeIds.ShortCode];
        var found = await store.Challenges.FindOpen(shortCodes, player.Id, Math.Clamp(request.Count, 1, MaxCount),
            Math.Max(0, request.Offset ?? 0), ct);
        return new FindChallengeResponse { ChallengeInstances = [.. await views.For(found, player.Id, ct)] };
    }
}
