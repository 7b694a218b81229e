/*
 * Serves a page of any valid board without looking at who is asking. The short code and numbers
 * are checked first, then up to three separate reads fetch the page and both ends, and
 * EntryRecords.Build turns the rows into client records.
 */
using Velmora.Protocol.Frames;
using Velmora.Protocol.Leaderboards;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Leaderboards;

/// <summary>A page of a board from the top, with its first and last entries when asked. Entries are public.</summary>
internal sealed class LeaderboardDataHandler(IStore store) : RequestHandler<LeaderboardDataRequest, LeaderboardDataResponse>
{
    protected override async ValueTask<LeaderboardDataResponse> Handle(GameSession session, LeaderboardDataRequest request, CancellationToken ct)
    {
        if (BoardCode.Parse(request.LeaderboardShortCode) is not { } board) return Fail(QueryLimits.ShortCodeField, ErrorCodes.Invalid);
        // Null offsets and include counts pass, since comparing null with 0 is false.
        if (QueryLimits.Check(request.EntryCount, request.Offset, request.IncludeFirst, request.IncludeLast) is { } field)
            return Fail(field, ErrorCodes.Invalid);

        var boards = store.Leaderboards;
        // Only the count is capped: asking for 250 from offset 0 yields at most 100 rows, so the
        // next page starts at 100, not 250.
        var data = await boards.Top(board.Full, request.Offset ?? 0, QueryLimits.Cut(request.EntryCount), ct);
        // Starts at 0 whatever the page's offset.
        var first = request.IncludeFirst > 0 ? await boards.Top(board.Full, 0, QueryLimits.Cut(request.IncludeFirst), ct) : null;
        var last = request.IncludeLast > 0 ? await boards.Bottom(board.Full, QueryLimits.Cut(request.IncludeLast), ct) : null;
        return new LeaderboardDataResponse
        {
            Data = await EntryRecords.Build(store, board, data, ct),
            First = first is null ? null : await EntryRecords.Build(store, board, first, ct),
            Last = last is null ? null : await EntryRecords.Build(store, board, last, ct),
            LeaderboardShortCode = board.Full,
        };
    }
}
