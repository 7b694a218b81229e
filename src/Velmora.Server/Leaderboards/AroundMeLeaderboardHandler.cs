/*
 * Answers a query for the part of a board surrounding the caller's own row. The short code and
 * counts are checked before the store is read. The player is then resolved to the id ranked on
 * that board, and the rows found become client records through EntryRecords.Build.
 */
using Velmora.Protocol.Frames;
using Velmora.Protocol.Leaderboards;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Leaderboards;

/// <summary>
/// The entries around the signed-in player's own (on a teams' board: around the player's team of that level),
/// with the board's first and last entries when asked; {"leaderboardShortCode":"NO_ENTRY"} without an own entry.
/// </summary>
internal sealed class AroundMeLeaderboardHandler(IStore store) : RequestHandler<AroundMeLeaderboardRequest, AroundMeLeaderboardResponse>
{
    protected override async ValueTask<AroundMeLeaderboardResponse> Handle(GameSession session, AroundMeLeaderboardRequest request,
        CancellationToken ct)
    {
        if (BoardCode.Parse(request.LeaderboardShortCode) is not { } board) return Fail(QueryLimits.ShortCodeField, ErrorCodes.Invalid);
        // The null stands for the offset, which this query doesn't have; Check refuses only
        // negative values, so null passes.
        if (QueryLimits.Check(request.EntryCount, null, request.IncludeFirst, request.IncludeLast) is { } field)
            return Fail(field, ErrorCodes.Invalid);

        var boards = store.Leaderboards;
        var player = session.Player!;
        // With only a T1 team, "T2Overall" gives a null entrant, which skips the lookup below and
        // ends in NO_ENTRY.
        var entrant = board.EntrantFor(player.Id, await boards.TeamsOf(player.Id, ct));
        var around = entrant is null ? [] : await boards.Around(board.Full, entrant, QueryLimits.Cut(request.EntryCount), ct);
        if (around.Count == 0) return Fail(QueryLimits.ShortCodeField, ErrorCodes.NoEntry);

        // A missing or zero count leaves the list null, not empty; 250 is cut to 100.
        var first = request.IncludeFirst > 0 ? await boards.Top(board.Full, 0, QueryLimits.Cut(request.IncludeFirst), ct) : null;
        var last = request.IncludeLast > 0 ? await boards.Bottom(board.Full, QueryLimits.Cut(request.IncludeLast), ct) : null;
        return new AroundMeLeaderboardResponse
        {
            Data = await EntryRecords.Build(store, board, around, ct),
            First = first is null ? null : await EntryRecords.Build(store, board, first, ct),
            Last = last is null ? null : await EntryRecords.Build(store, board, last, ct),
            LeaderboardShortCode = board.Full,
        };
    }
}
