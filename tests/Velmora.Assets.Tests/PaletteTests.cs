/*
 * Checks the committed palette.json: the listed colour keys must hold six hex digits, and the
 * question panel must be light enough for dark text. Both tests parse the file afresh and read
 * below its "colors" object.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Velmora.Assets.Tests;

public sealed class PaletteTests
{
    [Theory]
    [InlineData("mainColor")] [InlineData("questionPanel")] [InlineData("playerMainColor")] [InlineData("opponentMainColor")]
    [InlineData("playerSecondaryColor")] [InlineData("opponentSecondaryColor")] [InlineData("textPlayer")] [InlineData("textOpponent")]
    [InlineData("answerPanel")] [InlineData("textBlackWhite")] [InlineData("textLeaderboardPlayer")] [InlineData("textLeaderboardOpponent")]
    [InlineData("leaderboardListBar")] [InlineData("profileBackground")] [InlineData("bottomBar")]
    public void The_palette_file_sets_every_semantic_colour_as_six_hex_digits(string key)
    {
        // A missing key throws in GetProperty, so the test fails before the pattern is tried.
        using var json = JsonDocument.Parse(File.ReadAllBytes(Repository.Asset("CustomerSpecific/palette.json")));
        var value = json.RootElement.GetProperty("colors").GetProperty(key).GetString();
        Assert.Matches(new Regex("^#?[0-9A-Fa-f]{6}$"), value);
    }

    [Fact]
    public void Question_text_stays_readable_on_the_question_panel()
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(Repository.Asset("CustomerSpecific/palette.json")));
        // The leading # is optional in the file; without it the pairs start at 0, 2 and 4.
        var hex = json.RootElement.GetProperty("colors").GetProperty("questionPanel").GetString()!.TrimStart('#');
        var (r, g, b) = (Convert.ToInt32(hex[..2], 16) / 255.0, Convert.ToInt32(hex[2..4], 16) / 255.0, Convert.ToInt32(hex[4..], 16) / 255.0);
        // The weights sum to 1, so white gives 1. A grey F0F0F0 gives 240 / 255 = 0.94 and passes;
        // D0D0D0 gives 0.82 and fails.
        Assert.True(0.299 * r + 0.587 * g + 0.114 * b > 0.85, "the question panel should be light, so questions are dark on light");
    }
}
