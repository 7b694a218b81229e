/*
 * Checks the arithmetic of player progress: experience to level, level to bracket, and game facts
 * to experience. A calculator built from a threshold list answers the level questions, and level
 * data derives the progress inside one level from it. The bracket and fact tests stand apart from
 * the calculator and compare fixed tables of inputs and results.
 */
using Velmora.Client.Players;

namespace Velmora.Client.Tests.Players;

public class LevelTests
{
    /// <summary>
    /// Level n starts at the n-th threshold, counted from one: 0, 10, 25 and 45 open levels 1 to 4.
    /// The last step, 45 - 25 = 20, carries on past the end.
    /// </summary>
    private static readonly Calculator Example = new([0, 10, 25, 45]);

    /// <summary>
    /// The two ranges treat a boundary differently. Inside the list, reaching a threshold is
    /// enough, so 45 gives level 4; past it, the threshold must be exceeded, so 65 is still level 4
    /// and 66 is level 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)] [InlineData(9, 1)] [InlineData(10, 2)] [InlineData(44, 3)] [InlineData(45, 4)]
    [InlineData(64, 4)] [InlineData(65, 4)] [InlineData(66, 5)] [InlineData(85, 5)] [InlineData(86, 6)]
    public void Level_follows_the_thresholds_and_their_continuation(int xp, int level) =>
        Assert.Equal(level, Example.LevelForXP(xp));

    /// <summary>
    /// Index 10 lies seven steps past index 3, which gives 45 + 7 * 20 = 185.
    /// </summary>
    [Theory]
    [InlineData(0, 0)] [InlineData(3, 45)] [InlineData(4, 65)] [InlineData(5, 85)] [InlineData(10, 185)]
    public void Thresholds_beyond_the_list_continue_with_its_last_step(int k, int threshold) =>
        Assert.Equal(threshold, Example.GetThresholdValue(k));

    [Fact]
    public void Level_data_in_the_middle_of_a_level_counts_from_the_level_start()
    {
        var state = new LevelData(30, Example);

        // 30 falls in level 3, which runs from 25 to 45: the level is 20 wide, 5 of it is earned,
        // and 5 / 20 gives the progress of 0.25.
        Assert.Equal((3, 20, 5), (state.currentLevel, state.totalXPInCurrentLevel, state.earnedXPInCurrentLevel));
        Assert.Equal(0.25f, state.progressValue);
    }

    /// <summary>
    /// From the last listed threshold on, the answer is 0 even though levels go on rising, so 0
    /// does not mean that a level was just reached.
    /// </summary>
    [Theory]
    [InlineData(30, 15)] [InlineData(44, 1)] [InlineData(45, 0)] [InlineData(200, 0)]
    public void Xp_needed_for_the_next_level_is_known_only_within_the_list(int xp, int needed) =>
        Assert.Equal(needed, Example.XpNeededForNextLevel(xp));

    [Fact]
    public void A_level_below_the_first_threshold_has_no_range_and_leaves_its_data_zero()
    {
        var state = new LevelData(2, new Calculator([5, 10]));

        Assert.Equal((0, 0, 0), (state.currentLevel, state.totalXPInCurrentLevel, state.earnedXPInCurrentLevel));
    }

    /// <summary>
    /// A step needs two different thresholds at the end of the list. With none, one or two equal
    /// ones, the level stops at the number of thresholds, however high the experience.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 500, 0)]
    [InlineData(new[] { 0 }, 500, 1)]
    [InlineData(new[] { 0, 0 }, 500, 2)]
    public void Thresholds_without_a_step_to_continue_with_end_at_the_list(int[] thresholds, int xp, int level) =>
        Assert.Equal(level, new Calculator(thresholds).LevelForXP(xp));

    [Theory]
    [InlineData(0, BracketStyle.Vanilla)] [InlineData(1, BracketStyle.Vanilla)] [InlineData(2, BracketStyle.Bronze)]
    [InlineData(4, BracketStyle.Bronze)] [InlineData(5, BracketStyle.Copper)] [InlineData(10, BracketStyle.Silver)]
    [InlineData(15, BracketStyle.Gold)] [InlineData(29, BracketStyle.Emerald)] [InlineData(30, BracketStyle.Diamond)]
    [InlineData(99, BracketStyle.Diamond)]
    public void A_level_falls_into_the_last_bracket_it_reaches(int level, BracketStyle style) =>
        Assert.Equal(style, Progression.GetBracket(level).Style);

    /// <summary>
    /// At 30 the top bracket is already reached, and the answer is a None bracket with minimum 0
    /// rather than null.
    /// </summary>
    [Theory]
    [InlineData(1, BracketStyle.Bronze, 2)] [InlineData(29, BracketStyle.Diamond, 30)] [InlineData(30, BracketStyle.None, 0)]
    public void The_next_bracket_is_the_first_one_not_reached_yet(int level, BracketStyle style, int minimum) =>
        Assert.Equal(new ProgressionBracket(style, minimum), Progression.GetNextBracket(level));

    /// <summary>
    /// A correct answer is worth 1 and a faultless game 5. An integer fact multiplies by its
    /// number, a boolean one by 1 or 0, and a plain fact counts once.
    /// </summary>
    public static TheoryData<XPSystem.Fact, int> Facts => new()
    {
        { new XPSystem.IntegerFact(XPSystem.Fact.Kind.QuestionAnsweredCorrectly, 4), 4 },
        { new XPSystem.IntegerFact(XPSystem.Fact.Kind.QuestionAnsweredCorrectly, 0), 0 },
        { new XPSystem.BooleanFact(XPSystem.Fact.Kind.AllQuestionsCorrect, true), 5 },
        { new XPSystem.BooleanFact(XPSystem.Fact.Kind.AllQuestionsCorrect, false), 0 },
        { new XPSystem.Fact(XPSystem.Fact.Kind.AllQuestionsCorrect), 5 },
    };

    [Theory]
    [MemberData(nameof(Facts))]
    public void A_fact_earns_its_multiplier_times_its_kinds_unit(XPSystem.Fact fact, int xp) =>
        Assert.Equal(xp, new XPRecord(fact).xpEarned);

    [Theory]
    [InlineData("AllQuestionsCorrect", XPSystem.Fact.Kind.AllQuestionsCorrect)]
    [InlineData("QuestionAnsweredCorrectly", XPSystem.Fact.Kind.QuestionAnsweredCorrectly)]
    public void A_fact_kind_is_read_by_its_exact_name(string name, XPSystem.Fact.Kind kind) =>
        Assert.Equal(kind, XPSystem.Fact.FromString(name));

    /// <summary>
    /// "1" is listed because Enum.Parse would accept a number as a value; the reader must refuse
    /// it.
    /// </summary>
    [Theory]
    [InlineData("allquestionscorrect")] [InlineData("1")] [InlineData("")]
    public void Anything_but_an_exact_kind_name_is_refused(string name) =>
        Assert.Throws<FormatException>(() => XPSystem.Fact.FromString(name));
}
