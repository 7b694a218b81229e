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
        // the states a client names, as far as they are states at all (a list may hold anything, null included)
        var asked = request.States?.Where(state => state is not null).ToList() ?? [];
        var states = asked.Count > 0 ? asked.Where(AllStates.Contains).Distinct().ToList() : [.. AllStates];
        if (states.Count == 0) return new ListChallengeResponse { ChallengeInstances = [] };
        var battles = await store.Challenges.ListOf(player.Id, states, Math.Clamp(request.EntryCount ?? DefaultCount, 1, MaxCount),
            Math.Max(0, request.Offset ?? 0), ct);
        return new ListChallengeResponse { ChallengeInstances = [.. await views.For(battles, player.Id, ct)] };
    }
}
