using System.Text.Json.Nodes;
using Velmora.Protocol.Challenges;
using Velmora.Server.Store;

namespace Velmora.Server.Challenges;

/// <summary>
/// A game that lost the answer to its publication (a dropped connection, a time-out) sends the same round 1
/// again. The battle the first one made is that answer: looking it up keeps the resend from being refused or,
/// worse, from publishing the round a second time.
/// </summary>
internal static class PublishedRounds
{
    // a battle published moments ago is open and among the newest updated, so the first of the player's list will do
    private const int BattlesLookedAt = 100;
    private static readonly string[] States = [ChallengeState.Issued, ChallengeState.Running, ChallengeState.Complete];

    /// <summary>What the publication decides when its round already made a battle; it stores nothing and tells nobody.</summary>
    public static readonly RefereeResult AlreadyPublished = RefereeResult.Refused("firstRoundQuestionList", "ALREADY_PUBLISHED");

    /// <summary>True when <paramref name="published"/> carries the round that <paramref name="served"/> dealt.</summary>
    public static bool Carries(JsonObject published, ServedRound? served) =>
        served is not null && QuestionsOf(published) is ({ } topicId, { } ids) && topicId == served.TopicId && ids.SequenceEqual(served.QuestionIds);

    /// <summary>The player's own public battle whose round 1 is the one <paramref name="published"/> carries, if it exists.</summary>
    public static async Task<BattleRecord?> Find(IStoreScope scope, string playerId, JsonObject published, CancellationToken ct)
    {
        if (QuestionsOf(published) is not ({ } topicId, { } ids)) return null;
        foreach (var battle in await scope.Challenges.ListOf(playerId, States, BattlesLookedAt, 0, ct))
        {
            if (battle.ChallengerId != playerId || battle.AccessType != AccessTypes.Public) continue;
            if (battle.ServedRounds.TryGetValue(1, out var round) && round.TopicId == topicId && round.QuestionIds.SequenceEqual(ids)
                && battle.HasPlayed(1, playerId))
                return battle;
        }
        return null;
    }

    private static (string? TopicId, List<string?>? Ids) QuestionsOf(JsonObject published) =>
        published["firstRoundQuestionList"] is JsonObject { } list && list["questionIds"] is JsonArray ids
            ? (list["topicId"]?.ToString(), ids.Select(i => i?.ToString()).ToList())
            : (null, null);
}
