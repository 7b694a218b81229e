using Velmora.Server.Store;

namespace Velmora.Server.Challenges;

/// <summary>
/// The daily limit on battle starts, counted in the player's own day. The client asks "CanStartAnotherChallenge"
/// with its offset before it offers a battle; creating, joining and accepting carry no offset, so there the
/// service holds a start back only when the limit is reached in the local day of every time zone: an honest
/// client, whose own day still has room, is never refused, and a client that skips the question gets no more
/// than one day's starts in any time zone's day.
/// </summary>
public static class DailyStartLimit
{
    public const string Reached = "maxAmountOfChallengesInTimeFrameReached";
    public const long Day = 24 * 3_600_000L;
    public const long LargestOffset = 14 * 3_600_000L;

    // time zones lie on quarter hours (+5:45, +12:45), so these offsets give every local day there is
    private const long QuarterHour = 15 * 60_000L;

    /// <summary>Where the local day of an offset (local time minus UTC, clamped to real time zones) that holds <paramref name="now"/> began.</summary>
    public static long LocalDayStart(long now, long offset)
    {
        offset = Math.Clamp(offset, -LargestOffset, LargestOffset);
        return (long)(Math.Floor((now + offset) / (double)Day) * Day) - offset;
    }

    internal const string Kind = "battle-starts";

    /// <summary>
    /// Whether the player has used up the day's starts in every time zone. It holds the player's starts for the rest of
    /// the transaction, so that starts asked for at once, on any node, are counted one after the other.
    /// </summary>
    public static async Task<bool> ReachedEverywhere(IStoreScope scope, string playerId, long now, int perDay, CancellationToken ct)
    {
        await scope.Limits.Hold(Kind, playerId, now, ct);
        var starts = await scope.BattleHistory.StartTimesBetween(playerId, now - Day, now + 1, ct);
        if (starts.Count < perDay) return false;
        for (var offset = -LargestOffset; offset <= LargestOffset; offset += QuarterHour)
        {
            var dayStart = LocalDayStart(now, offset);
            if (starts.Count(at => at >= dayStart) < perDay) return false;
        }
        return true;
    }
}
