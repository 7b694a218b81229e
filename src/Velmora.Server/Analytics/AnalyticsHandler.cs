/*
 * Checks one reported event against the size limits, then against the player's allowance, and
 * stores it. The size checks come first, so an oversized event costs no store query. A refused
 * event is not stored and so does not use up the allowance.
 */
using System.Text;
using Velmora.Protocol.Frames;
using Velmora.Protocol.Session;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Analytics;

/// <summary>Keeps one analytics event of the signed-in player, stamped with the service's time.</summary>
internal sealed class AnalyticsHandler(IStore store, AnalyticsSettings settings, TimeProvider time) : RequestHandler<AnalyticsRequest, AnalyticsResponse>
{
    protected override async ValueTask<AnalyticsResponse> Handle(GameSession session, AnalyticsRequest request, CancellationToken ct)
    {
        var key = request.Key?.Trim() ?? "";
        if (key.Length > settings.MaxKeyLength) return Fail("key", ErrorCodes.TooLarge);
        // Missing data and an empty object are both stored as null, and skip the size check.
        var data = request.Data is { Count: > 0 } given ? given.ToJsonString() : null;
        if (data is not null && Encoding.UTF8.GetByteCount(data) > settings.MaxDataBytes) return Fail("data", ErrorCodes.TooLarge);

        // The window slides with the clock rather than starting at midnight. With a limit of 5000,
        // a player with 4999 events in it may add one more, and is then refused until older ones
        // drop out.
        var dayAgo = (time.GetUtcNow() - TimeSpan.FromDays(1)).ToUnixTimeMilliseconds();
        if (await store.Analytics.CountOfPlayerAfter(session.Player!.Id, dayAgo, ct) >= settings.MaxEventsPerPlayerPerDay)
            return Fail(ErrorFields.Session, ErrorCodes.TooManyRequests);

        await store.Analytics.Add(new AnalyticsEventRecord
        {
            Id = Guid.CreateVersion7(time.GetUtcNow()).ToString("N"),
            PlayerId = session.Player!.Id, Key = key, Data = data, Start = request.Start == true, End = request.End == true,
            CreatedAt = time.GetUtcNow().ToUnixTimeMilliseconds(),
        }, ct);
        return new AnalyticsResponse();
    }
}
