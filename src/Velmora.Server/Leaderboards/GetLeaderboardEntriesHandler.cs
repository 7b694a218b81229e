using System.Text.Json.Nodes;
using Velmora.Protocol.Frames;
using Velmora.Protocol.Leaderboards;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Leaderboards;

/// <summary>
/// A player's own entries, one field per full short code: on the boards named, and on every partition a wildcard
/// matches. "XPByCategory.*" matches "XPByCategory" and all its partitions, so "PlayersOverall.*" also finds the
/// board without partitions. Boards the player has no entry on are left out.
/// </summary>
internal sealed class GetLeaderboardEntriesHandler(IStore store) : RequestHandler<GetLeaderboardEntriesRequest, GetLeaderboardEntriesResponse>
{
    private const int MaxBoards = 50;

    protected override async ValueTask<GetLeaderboardEntriesResponse> Handle(GameSession session, GetLeaderboardEntriesRequest request,
        CancellationToken ct)
    {
        var playerId = string.IsNullOrEmpty(request.Player) ? session.Player!.Id : request.Player;
        if (playerId != session.Player!.Id && await store.Accounts.FindById(playerId, ct) is null) return Fail("player", ErrorCodes.Invalid);
        if (request.Leaderboards is { Count: > MaxBoards }) return Fail("leaderboards", ErrorCodes.Invalid);

        var exact = new HashSet<string>(request.Leaderboards ?? [], StringComparer.Ordinal);
        string? prefix = null;
        if (request.Wildcards is { Length: > 0 } wildcard)
        {
            if (wildcard.EndsWith('*'))
            {
                prefix = wildcard[..^1];
                if (prefix.EndsWith('.')) exact.Add(prefix[..^1]);
            }
            else
            {
                exact.Add(wildcard);
            }
        }

        var entries = new JsonObject();
        foreach (var (full, row) in await store.Leaderboards.EntriesOf(playerId, exact, prefix, ct))
        {
            // a team can share an id with no player, but a team's row is never a player's entry
            if (BoardCode.Parse(full) is not { } board || board.Definition.Kind == BoardKind.Teams) continue;
            entries[full] = (await EntryRecords.Build(store, board, [row], ct)).Single();
        }
        return new GetLeaderboardEntriesResponse { Entries = entries };
    }
}
