using System.Text.Json.Nodes;
using Velmora.Server.Accounts;
using Velmora.Server.Challenges;
using Velmora.Server.Store;

namespace Velmora.Server.Rules;

/// <summary>
/// Whether the player may start another battle today: a daily limit counted in the player's own day, which
/// starts at local midnight by the offset the client reports (clamped to the offsets time zones really have).
/// </summary>
internal sealed class CanStartAnotherChallenge(IStore store, BattleContent content, TimeProvider time) : IEventRule
{
    public const string LimitReached = "maxAmountOfChallengesInTimeFrameReached";
    private const long Day = 24 * 3_600_000L;
    private const long LargestOffset = 14 * 3_600_000L;

    public string EventKey => "CanStartAnotherChallenge";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var offset = Math.Clamp((long)(attributes.OptionalInt("offsetUtcInMillis") ?? 0), -LargestOffset, LargestOffset);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var localMidnight = Math.Floor((now + offset) / (double)Day) * Day;
        var dayStart = (long)localMidnight - offset;
        var started = await store.BattleHistory.StartsBetween(player.Id, dayStart, dayStart + Day, ct);
        var answer = new JsonObject { ["canStartAnotherChallenge"] = started < content.MaxChallengesPerDay };
        if (started >= content.MaxChallengesPerDay) answer["reason"] = LimitReached;
        return RuleAnswer.Ok(answer);
    }
}
