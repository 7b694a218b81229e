using System.Text.Json.Nodes;
using Velmora.Protocol.Frames;
using Velmora.Server.Accounts;
using Velmora.Server.Challenges;
using Velmora.Server.Leaderboards;
using Velmora.Server.Store;

namespace Velmora.Server.Rules;

/// <summary>
/// XP for a round just played, added to the player's partition of "XPByCategory" for the topic. The service pays
/// only what the round earned: at most one XP per right answer of the player's newest unclaimed round of that
/// topic, and each round once. Answers the topic level before and after ("oldLevel", "newLevel") by the same
/// level rules as the client's screen.
/// </summary>
internal sealed class XPEarned(IStore store, BattleContent content, TimeProvider time) : IEventRule
{
    private const string TopicId = "topicId";
    private const string XP = "XP";

    public string EventKey => "XPEarned";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var topicId = attributes.RequireString(TopicId);
        var xp = attributes.RequireInt(XP);
        if (content.Library is not { } library) return RuleAnswer.Fail(TopicId, ErrorCodes.Invalid);
        if (library.FindTopic(topicId) is null || !BoardCode.IsPartitionValue(topicId)) return RuleAnswer.Fail(TopicId, ErrorCodes.Invalid);
        if (xp < 0) return RuleAnswer.Fail(XP, ErrorCodes.Invalid);
        var board = BoardCode.XP(topicId).Full;

        var (before, after) = await store.InTransaction(async (scope, tct) =>
        {
            // a round without right answers earns nothing, and asking for nothing uses up no round
            if (xp == 0)
            {
                var total = await scope.Leaderboards.Score(board, player.Id, tct) ?? 0;
                return (total, total);
            }
            var round = await RoundClaims.NewestUnclaimed(scope, player.Id, topicId, tct) ?? throw new RuleRefusal(XP, "NOT_EARNED");
            if (xp > round.RightAnswers * RoundClaims.XPPerRightAnswer) throw new RuleRefusal(XP, ErrorCodes.Invalid);
            if (!await scope.Leaderboards.TryClaimRound(player.Id, round.ChallengeId, round.Round, topicId, xp,
                    time.GetUtcNow().ToUnixTimeMilliseconds(), tct))
                throw new RuleRefusal(XP, "NOT_EARNED");
            // added, not set from the read: two rounds of one topic claimed at once on two nodes both count
            await scope.Leaderboards.Add(board, player.Id, xp, tct);
            var after = await scope.Leaderboards.Score(board, player.Id, tct) ?? xp;
            return (after - xp, after);
        }, ct);

        return RuleAnswer.Ok(new JsonObject
        {
            ["oldLevel"] = library.LevelForXP(ClampToInt(before)),
            ["newLevel"] = library.LevelForXP(ClampToInt(after)),
        });
    }

    private static int ClampToInt(long xp) => (int)Math.Min(xp, int.MaxValue);
}
