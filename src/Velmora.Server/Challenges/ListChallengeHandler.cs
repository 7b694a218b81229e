using Velmora.Protocol.Challenges;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Challenges;

/// <summary>
/// The signed-in player's own challenges in the asked states: open and running ones first, then finished ones,
/// each the most recently changed first. The client asks without a count, so the default count cuts finished battles first.
/// </summary>
internal sealed class ListChallengeHandler(IStore store, ChallengeView views) : RequestHandler<ListChallengeRequest, ListChallengeResponse>
{
    private const int DefaultCount = 100;
    private const int MaxCount = 200;

    private static readonly string[] AllStates =
        [ChallengeState.Issued, ChallengeState.Running, ChallengeState.Complete, ChallengeState.Declined, ChallengeState.Expired];

    protected override async ValueTask<ListChallengeResponse> Handle(GameSession session, ListChallengeRequest request, CancellationToken ct)
    {
        var player = session.Player!;
        if (request.ShortCode is { Length: > 0 } code && code != ChallengeIds.ShortCode) return new ListChallengeResponse { ChallengeInstances = [] };
        var states = request.States is { Count: > 0 } asked ? asked : [.. AllStates];
        var battles = await store.Challenges.ListOf(player.Id, states, Math.Clamp(request.EntryCount ?? DefaultCount, 1, MaxCount),
            Math.Max(0, request.Offset ?? 0), ct);
        return new ListChallengeResponse { ChallengeInstances = [.. await views.For(battles, player.Id, ct)] };
    }
}
