/*
 * Checks how a round's topic and questions are picked, using a small bank of three topics with six
 * questions each; seeded random generators keep the runs repeatable.
 */
using Velmora.Server.Challenges;

namespace Velmora.Server.Tests.Challenges;

public class RoundQuestionPickerTests
{
    private static readonly IReadOnlyDictionary<string, IReadOnlyList<ServedQuestion>> Bank =
        new[] { "arts", "food", "space" }.ToDictionary(t => t, t => (IReadOnlyList<ServedQuestion>)
            Enumerable.Range(1, 6).Select(i => new ServedQuestion($"{t}-{i}", $"{t}-{i}-a", [$"{t}-{i}-a", $"{t}-{i}-b"], 10)).ToList());

    [Fact]
    public void Every_topic_comes_once_before_any_comes_back()
    {
        var picker = new RoundQuestionPicker(Bank, new Random(7));
        var used = new List<string>();
        // Each pick is added to the used topics that the next pick receives, so six rounds go
        // through the three topics twice.
        for (var round = 1; round <= 6; round++)
            used.Add(picker.Pick(round, used, new HashSet<string>()).TopicId);

        Assert.Equal(3, used.Take(3).Distinct().Count());
        Assert.Equal(3, used.Skip(3).Distinct().Count());
    }

    [Fact]
    public void Recently_seen_questions_come_last_and_the_round_has_its_count()
    {
        var seen = new HashSet<string> { "food-1", "food-2", "food-3" };
        var round = new RoundQuestionPicker(Bank, new Random(1)).Pick(3, ["arts", "space"], seen);

        Assert.Equal("food", round.TopicId);
        Assert.Equal(RoundRules.QuestionsInRound(3), round.Questions.Count);
        // Round 3 needs four questions and food has only three unseen, so all three must appear,
        // filled up with one seen before.
        Assert.Equal(3, round.Questions.Count(q => !seen.Contains(q.Id)));
        Assert.Equal(round.Questions.Count, round.QuestionIds.Distinct().Count());
    }
}
