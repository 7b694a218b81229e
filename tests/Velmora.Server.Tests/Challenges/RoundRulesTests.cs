using Velmora.Server.Challenges;

namespace Velmora.Server.Tests.Challenges;

public class RoundRulesTests
{
    [Theory]
    [InlineData(1, 3, 3)] [InlineData(2, 3, 4)] [InlineData(3, 4, 4)] [InlineData(4, 4, 5)]
    [InlineData(5, 5, 5)] [InlineData(10, 5, 5)]
    public void Rounds_grow_in_questions_and_gems_up_to_five(int round, int questions, int maxGems)
    {
        Assert.Equal(questions, RoundRules.QuestionsInRound(round));
        Assert.Equal(maxGems, RoundRules.MaxGemsPerQuestion(round));
    }

    [Theory]
    [InlineData(true, 6.5, 4, 4)]     // 6.5 / 10 × 5 + 1 = 4.25
    [InlineData(true, 0, 4, 1)]       // the last moment still earns one
    [InlineData(true, 10, 1, 3)]      // an instant answer is capped at the round's maximum
    [InlineData(true, 500, 1, 3)]     // a forged clock earns no more than an instant answer
    [InlineData(true, -3, 1, 1)]
    [InlineData(false, 9.9, 4, 0)]
    public void Gems_follow_the_time_left_and_never_exceed_the_round_maximum(bool correct, double left, int round, int gems) =>
        Assert.Equal(gems, RoundRules.GemsFor(correct, left, 10, round));
}
