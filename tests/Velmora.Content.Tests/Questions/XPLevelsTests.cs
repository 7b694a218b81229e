/*
 * Checks how XP turn into a level, first with a small table and values beyond its end, then on
 * both sides of each shipped threshold.
 */
using Velmora.Content.Tests.Fixtures;
using Velmora.Content.Model;

namespace Velmora.Content.Tests.Questions;

public class XPLevelsTests
{
    /// <summary>
    /// Reaching a threshold already gives its level: 10 is level 2, 45 level 4. Past the table, 65
    /// is still level 4, although a full last gap (45 - 25 = 20) above 45, while 66 gives 5 and 86
    /// gives 6.
    /// </summary>
    [Theory]
    [InlineData(0, 1)] [InlineData(9, 1)] [InlineData(10, 2)] [InlineData(44, 3)]
    [InlineData(45, 4)] [InlineData(65, 4)] [InlineData(66, 5)] [InlineData(86, 6)]
    public void Level_follows_the_thresholds_and_their_continuation(int xp, int level) =>
        Assert.Equal(level, XPLevels.LevelForXP([0, 10, 25, 45], xp));

    [Fact]
    public void The_shipped_curve_starts_at_level_1_and_rises_by_one_level_at_each_threshold()
    {
        var library = ShippedSettings.Library;
        Assert.Equal(1, library.LevelForXP(0));
        for (var k = 1; k < library.XPThresholds.Count; k++)
        {
            Assert.Equal(k, library.LevelForXP(library.XPThresholds[k] - 1));
            Assert.Equal(k + 1, library.LevelForXP(library.XPThresholds[k]));
        }
    }
}
