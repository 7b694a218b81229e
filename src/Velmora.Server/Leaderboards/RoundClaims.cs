using System.Text.Json.Nodes;
using Velmora.Server.Challenges;
using Velmora.Server.Store;

namespace Velmora.Server.Leaderboards;

/// <summary>A round a player handed in, with what it can earn: one XP per right answer.</summary>
public sealed record ClaimableRound(string ChallengeId, int Round, string TopicId, int RightAnswers);

/// <summary>
/// Finds the round an "XPEarned" pays for: the newest round of that topic the player handed in whose XP is still
/// unclaimed. The client sends its XP right after the round itself, on the same socket, so the round is stored by
/// then. Battles are walked newest change first, rounds last first.
/// </summary>
public static class RoundClaims
{
    public const int XPPerRightAnswer = 1;
    private const int BattlesLookedAt = 20;
    private static readonly string[] States = [ChallengeState.Running, ChallengeState.Complete, ChallengeState.Issued];

    public static async Task<ClaimableRound?> NewestUnclaimed(IStoreScope scope, string playerId, string topicId, CancellationToken ct)
    {
        foreach (var battle in await scope.Challenges.ListOf(playerId, States, BattlesLookedAt, 0, ct))
            for (var round = battle.Rounds.Count; round >= 1; round--)
            {
                if (!battle.ServedRounds.TryGetValue(round, out var served) || served.TopicId != topicId) continue;
                if (battle.RoundRecord(round, playerId)?["chosenAnswers"] is not JsonArray answers) continue;
                if (await scope.Leaderboards.IsRoundClaimed(playerId, battle.Id, round, ct)) continue;
                var right = answers.Select(ChosenAnswerRecord.Parse)
                    .Count(a => a is not null && served.Find(a.QuestionId) is { } q && a.AnswerId == q.CorrectAnswerId);
                return new ClaimableRound(battle.Id, round, topicId, right);
            }
        return null;
    }
}
