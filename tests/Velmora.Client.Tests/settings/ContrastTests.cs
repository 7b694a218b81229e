/*
 * Checks the packaged palettes, normal and colour-vision-safe, for readable text. ContrastPairs
 * lists the text and background colours with their ratio and the ratio they need; one test holds
 * every pair to its requirement, and another walks the built settings world to make sure no label
 * uses a colour the list lacks. The rest pin down what these rely on: the fallback for a broken
 * variant, the ratio formula, the limits for large text, and the distance between right and wrong
 * for colour-blind eyes.
 */
using Velmora.Client.Settings;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Xunit.Abstractions;

namespace Velmora.Client.Tests.Settings;

public sealed class ContrastTests(ITestOutputHelper output)
{
    /// <summary>
    /// Loads from the asset files in the repository. Since a variant that cannot be read falls back
    /// to the normal palette, the two asserts make sure that a caller asking for the safe one
    /// really measures it.
    /// </summary>
    private static Palette Packaged(bool colourSafe)
    {
        var resources = new MemoryResources();
        foreach (var (path, file) in new[] { (Palette.ResourcePath, "palette.json"), (Palette.ColourSafePath, "palette_colour_safe.json") })
            resources.Texts[path] = File.ReadAllText(Path.Combine(Repository.Assets(), "CustomerSpecific", file));
        var log = new TestLog();
        var palette = Palette.Load(resources, log, colourSafe);
        Assert.Empty(log.Errors);
        Assert.Equal(colourSafe, palette.IsColourSafe);
        return palette;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_text_colour_the_screens_use_reaches_AA_contrast_on_its_background(bool colourSafe)
    {
        var pairs = ContrastPairs.Of(Packaged(colourSafe));

        output.WriteLine($"| pair ({(colourSafe ? "colour-vision-safe" : "normal")} palette) | foreground | background | size | ratio | needs |");
        output.WriteLine("|---|---|---|---|---|---|");
        foreach (var pair in pairs)
            output.WriteLine($"| {pair.Name} | #{HexToColorConverter.ColorToHex(pair.Foreground)} | #{HexToColorConverter.ColorToHex(pair.Background)} | {pair.Size} | {pair.Ratio:0.00} | {pair.Required} |");

        // Collects all failing pairs before asserting, so one run names every colour to change.
        var failing = pairs.Where(p => !p.Passes).Select(p => $"{p.Name}: {p.Ratio:0.00}").ToList();
        Assert.True(failing.Count == 0, "below AA: " + string.Join("; ", failing));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_table_names_every_text_colour_the_built_screens_use(bool colourSafe)
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt(PlayerSettings.ColourSafePaletteKey, colourSafe ? 1 : 0);
        using var world = new SettingsWorld(preferences, language: "de");
        var listed = ContrastPairs.Of(world.Session.Palette).Select(p => HexToColorConverter.ColorToHex(p.Foreground)).ToHashSet();

        // Labels that are practically transparent are skipped. The comparison is by foreground
        // colour alone: a listed colour on a background that is not in the table passes here.
        var unlisted = world.Game.Stage.Root.DescendantsAndSelf().SelectMany(n => n.GetComponents<Label>())
            .Where(l => l.Color.A > 0.01f && !listed.Contains(HexToColorConverter.ColorToHex(l.Color)))
            .Select(l => l.Node.Path + " #" + HexToColorConverter.ColorToHex(l.Color)).ToList();

        Assert.True(unlisted.Count == 0, "text colours without a pair in the table: " + string.Join("; ", unlisted.Take(10)));
    }

    /// <summary>
    /// Three ways to be broken: no file at all (null), valid JSON with a colour too short to read,
    /// and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"colors\":{\"correct\":\"#12\"}}")]
    [InlineData("not json")]
    public void A_broken_colour_safe_variant_is_logged_and_the_normal_palette_stays(string? variant)
    {
        var resources = new MemoryResources();
        resources.Texts[Palette.ResourcePath] = File.ReadAllText(Path.Combine(Repository.Assets(), "CustomerSpecific", "palette.json"));
        if (variant is not null) resources.Texts[Palette.ColourSafePath] = variant;
        var log = new TestLog();

        var palette = Palette.Load(resources, log, colourSafe: true);

        // Exactly one error may name the variant's path, and the palette must then equal the
        // normal one in its semantic colours, with nothing of the variant mixed in.
        Assert.Single(log.Errors, e => e.Contains(Palette.ColourSafePath, StringComparison.Ordinal));
        Assert.False(palette.IsColourSafe);
        Assert.Equal(Packaged(colourSafe: false).Semantic(), palette.Semantic());
    }

    /// <summary>
    /// The ratio is (lighter + 0.05) / (darker + 0.05) over relative luminances: white on black
    /// gives 1.05 / 0.05 = 21, equal colours give 1. Values are compared to two decimals, and
    /// 777777 on white is the near miss, just under the 4.5 that AA asks of normal text.
    /// </summary>
    [Theory]
    [InlineData("FFFFFF", "000000", 21)]
    [InlineData("FFFFFF", "FFFFFF", 1)]
    [InlineData("777777", "FFFFFF", 4.48)]
    [InlineData("3C8243", "FFFFFF", 4.70)]
    public void The_ratio_is_the_rules_relative_luminance_ratio(string a, string b, double expected) =>
        Assert.Equal(expected, Contrast.Ratio(HexToColorConverter.HexToColor(a), HexToColorConverter.HexToColor(b)), 2);

    /// <summary>
    /// Sizes are in stage units, two to a pixel of the default window. Plain text is large from 24
    /// * 2 = 48; bold from 18.67 * 2 = 37.3, so 37 is still normal and 38 is large.
    /// </summary>
    [Theory]
    [InlineData(47, false, SizeClass.Normal)]
    [InlineData(48, false, SizeClass.Large)]
    [InlineData(37, true, SizeClass.Normal)]
    [InlineData(38, true, SizeClass.Large)]
    public void Large_text_is_24_pixels_or_18_and_two_thirds_bold_at_the_default_window(float size, bool bold, SizeClass expected) =>
        Assert.Equal(expected, Contrast.ClassOf(size, bold));

    [Fact]
    public void The_colour_safe_variant_keeps_right_and_wrong_apart_for_red_green_colour_blind_eyes()
    {
        var normal = Packaged(colourSafe: false);
        var safe = Packaged(colourSafe: true);

        // right and wrong differ in the blue-yellow axis, which deuteranopes and protanopes still see
        Assert.True(Deuteranope(safe.correctColor, safe.incorrectColor) > 2 * Deuteranope(normal.correctColor, normal.incorrectColor),
            $"{Deuteranope(safe.correctColor, safe.incorrectColor):0.000} vs {Deuteranope(normal.correctColor, normal.incorrectColor):0.000}");
        Assert.Equal(normal.playerColor, safe.playerColor);
    }

    // How far apart two colours look to a deuteranope (Machado, Oliveira and Fernandes 2009, full severity), in linear RGB.
    private static double Deuteranope(Color a, Color b)
    {
        // Each row adds up to 1 within rounding, so greys and white come out unchanged and only
        // hues shift.
        double[][] m = [[0.367322, 0.860646, -0.227968], [0.280085, 0.672501, 0.047413], [-0.011820, 0.042940, 0.968881]];
        // Undoes the sRGB curve, with its straight piece near black; a channel of 0.5 becomes
        // about 0.21. The matrix is meant for linear values and would give wrong distances on the
        // encoded ones.
        static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        double[] Seen(Color c)
        {
            double[] rgb = [Linear(c.R), Linear(c.G), Linear(c.B)];
            // The matrix can leave the displayable range: pure blue gives -0.228 in the first
            // channel, which becomes 0, and full yellow gives 1.228, which becomes 1.
            return [.. m.Select(row => Math.Clamp(row[0] * rgb[0] + row[1] * rgb[1] + row[2] * rgb[2], 0, 1))];
        }
        var (x, y) = (Seen(a), Seen(b));
        return Math.Sqrt(x.Zip(y, (p, q) => (p - q) * (p - q)).Sum());
    }
}
