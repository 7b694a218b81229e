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
    public const string LimitReached = DailyStartLimit.Reached;

    public string EventKey => "CanStartAnotherChallenge";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var dayStart = DailyStartLimit.LocalDayStart(now, (long)(attributes.OptionalInt("offsetUtcInMillis") ?? 0));
        var started = await store.BattleHistory.StartsBetween(player.Id, dayStart, dayStart + DailyStartLimit.Day, ct);
        var answer = new JsonObject { ["canStartAnotherChallenge"] = started < content.MaxChallengesPerDay };
        if (started >= content.MaxChallengesPerDay) answer["reason"] = LimitReached;
        return RuleAnswer.Ok(answer);
    }
}
