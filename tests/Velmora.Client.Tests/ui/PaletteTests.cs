/*
 * Tests reading hex colours and loading the palette file into named colours. Palette.Load takes
 * its text from the in-memory resources, so a test first stores JSON under Palette.ResourcePath
 * and then loads. Loading is all or nothing: a file that can't be used leaves the default colours
 * in place and writes to the log instead of throwing. The helper PaletteFile supplies a filled-in
 * file in which a test changes single entries.
 */
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Engine.Mathematics;

namespace Velmora.Client.Tests.ScreenServices;

public sealed class PaletteTests
{
    private readonly TestLog log = new();
    private readonly MemoryResources resources = new();

    [Theory]
    [InlineData("#808184")]
    [InlineData("808184")]
    [InlineData("#808184FF")]
    public void A_hex_text_with_or_without_its_hash_reads_as_the_same_opaque_colour(string hex)
    {
        var color = HexToColorConverter.HexToColor(hex);

        Assert.Equal(Color.FromBytes(0x80, 0x81, 0x84), color);
        // ColorToHex writes neither the hash nor, for this opaque colour, the alpha digits, so all
        // three spellings come back as 808184.
        Assert.Equal("808184", HexToColorConverter.ColorToHex(color));
    }

    /// <summary>
    /// In turn: nothing at all, five digits, two hashes where one may be dropped, and a G, which is
    /// no hex digit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#80818")]
    [InlineData("##808184")]
    [InlineData("80G184")]
    public void A_text_that_is_no_colour_is_refused(string hex) =>
        Assert.Throws<FormatException>(() => HexToColorConverter.HexToColor(hex));

    [Fact]
    public void Lower_case_digits_read_and_the_hex_form_is_upper_case() =>
        Assert.Equal("3B8DB9", HexToColorConverter.ColorToHex(HexToColorConverter.HexToColor("#3b8db9")));

    [Theory]
    [InlineData("#FFFFFF", true)]
    [InlineData("#3B8DB9", false)]      // weighted brightness about 0.48
    public void The_question_text_is_black_on_a_light_panel_and_white_on_a_dark_one(string panel, bool black)
    {
        resources.Texts[Palette.ResourcePath] = PaletteFile(("questionPanel", panel));

        var palette = Palette.Load(resources, log);

        // The text colour is not set by a key of its own in the test file; it follows from the
        // brightness of questionPanel.
        Assert.Equal(black ? Color.Black : Color.White, palette.questionTextColor);
        Assert.Equal(HexToColorConverter.HexToColor(panel), palette.questionBackgroundColor);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_packaged_palette_sets_every_semantic_colour_from_its_key()
    {
        // The real asset is read here, so a change to these colours in palette.json needs the same
        // change in the expected values below.
        resources.Texts[Palette.ResourcePath] = File.ReadAllText(Path.Combine(Repository.Assets(), "CustomerSpecific", "palette.json"));

        var palette = Palette.Load(resources, log);

        Assert.Empty(log.Errors);
        Assert.Equal("347BA2", HexToColorConverter.ColorToHex(palette.mainColor));
        Assert.Equal("2F9FD8", HexToColorConverter.ColorToHex(palette.playerColor));
        Assert.Equal("EA7134", HexToColorConverter.ColorToHex(palette.opponentColor));
        Assert.Equal("2C3A47", HexToColorConverter.ColorToHex(palette.foregroundTextColor));
        Assert.Equal("DDF3FA", HexToColorConverter.ColorToHex(palette.leaderboardContrastColor));
        Assert.Equal("EAF6FB", HexToColorConverter.ColorToHex(palette.profileBackgroundColor));
        Assert.Equal(Color.Black, palette.questionTextColor);
        Assert.Equal(("3C8243", "C64B3E"), (HexToColorConverter.ColorToHex(palette.correctColor), HexToColorConverter.ColorToHex(palette.incorrectColor)));
    }

    /// <summary>
    /// The cases are no file, a file without any keys, one whose top key is spelled colours where
    /// colors is read, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"colors\":{}}")]
    [InlineData("{\"colours\":{\"mainColor\":\"#000000\"}}")]
    [InlineData("not json")]
    public void A_missing_palette_file_or_key_is_logged_and_every_colour_keeps_its_default(string? file)
    {
        if (file is not null) resources.Texts[Palette.ResourcePath] = file;

        var palette = Palette.Load(resources, log);

        Assert.Single(log.Errors, e => e.StartsWith("Palette: ", StringComparison.Ordinal));
        Assert.Equal((Color.White, Palette.G1), (palette.mainColor, palette.questionTextColor));
    }

    [Fact]
    public void A_palette_with_one_bad_colour_sets_none_of_them()
    {
        // mainColor is valid here and differs from its white default, so finding white afterwards
        // proves that the two-digit bottomBar kept even the good entries out.
        resources.Texts[Palette.ResourcePath] = PaletteFile(("mainColor", "#000000"), ("bottomBar", "#12"));

        var palette = Palette.Load(resources, log);

        Assert.Single(log.Errors);
        Assert.Equal(Color.White, palette.mainColor);
    }

    /// <summary>
    /// Starts from valid values, so that a failed load can be put down to the test's own change.
    /// </summary>
    private static string PaletteFile(params (string Key, string Value)[] changes)
    {
        var colors = new Dictionary<string, string>
        {
            ["mainColor"] = "#3B8DB9", ["questionPanel"] = "#FFFFFF", ["playerMainColor"] = "#2F9FD8",
            ["opponentMainColor"] = "#EA7134", ["playerSecondaryColor"] = "#1F6E9E", ["opponentSecondaryColor"] = "#B8531F",
            ["textPlayer"] = "#FFFFFF", ["textOpponent"] = "#FFFFFF", ["answerPanel"] = "#F3F8FB",
            ["textBlackWhite"] = "#2C3A47", ["textLeaderboardPlayer"] = "#1F6E9E", ["textLeaderboardOpponent"] = "#4A5560",
            ["leaderboardListBar"] = "#DDF3FA", ["profileBackground"] = "#EAF6FB", ["bottomBar"] = "#FFFFFF",
        };
        foreach (var (key, value) in changes) colors[key] = value;
        // The anonymous object's member name becomes the JSON property colors.
        return System.Text.Json.JsonSerializer.Serialize(new { colors });
    }
}
