/*
 * Decodes the committed PNG files named in the asset manifest and checks their size, their visible
 * area and how related pictures compare. The file list feeds both the per-picture theory and the
 * button test, while the badge test builds its seven paths itself. Coverage supplies the share of
 * visible pixels for the two tests that measure area.
 */
using SkiaSharp;
using Velmora.AssetGen.Generation;

namespace Velmora.Assets.Tests;

public sealed class PictureTests
{
    /// <summary>
    /// Pictures under _review/ are left out, so the size and coverage limits do not apply to them.
    /// </summary>
    private static List<string> Files() => OutputFolder.ReadManifest(Repository.Assets)
        .Where(f => f.EndsWith(".png", StringComparison.Ordinal) && !f.StartsWith("_review/", StringComparison.Ordinal)).ToList();

    public static TheoryData<string> Pictures() => new(Files());

    /// <summary>
    /// Decode returns null for data it cannot read; throwing here names the file. The caller
    /// disposes the bitmap.
    /// </summary>
    private static SKBitmap Load(string file) => SKBitmap.Decode(Repository.Asset(file)) ?? throw new InvalidDataException(file);

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_decodes_fits_the_reference_layout_and_is_not_empty(string file)
    {
        using var bitmap = Load(file);
        Assert.InRange(bitmap.Width, 16, 1080);
        Assert.InRange(bitmap.Height, 16, 1920);
        // For a 100 x 100 picture, more than 500 pixels must have an alpha above 8.
        Assert.True(Coverage(bitmap, minimumAlpha: 8) > 0.05, $"{file} is almost fully transparent");
    }

    [Fact]
    public void Every_button_picture_has_its_pressed_and_disabled_twin_of_the_same_size()
    {
        var ups = Files().Where(f => f.EndsWith("_up.png", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(ups);
        foreach (var up in ups)
        {
            using var a = Load(up);
            // A missing twin fails in Load, before the sizes are compared.
            foreach (var twin in new[] { up.Replace("_up.png", "_down.png", StringComparison.Ordinal), up.Replace("_up.png", "_disabled.png", StringComparison.Ordinal) })
            {
                using var b = Load(twin);
                Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            }
        }
    }

    [Theory]
    [InlineData("topic_flower_border_stage")]
    [InlineData("topic_flower_gem_top_stage")]
    public void A_higher_bracket_badge_covers_more_than_the_one_below(string part)
    {
        var covered = Enumerable.Range(1, 7).Select(stage =>
        {
            using var b = Load($"CustomerSpecific/TopicFlower/{part}{stage}.png");
            // Multiplying the share by the area gives back a pixel count, so stages drawn at
            // different sizes compare fairly.
            return Coverage(b, minimumAlpha: 128) * b.Width * b.Height;
        }).ToList();
        for (var i = 1; i < covered.Count; i++)
            Assert.True(covered[i] > covered[i - 1], $"stage {i + 1} covers {covered[i]:F0} px, stage {i} {covered[i - 1]:F0} px");
    }

    private static double Coverage(SKBitmap bitmap, byte minimumAlpha)
    {
        long opaque = 0;
        var pixels = bitmap.Pixels;
        // The comparison is strict: at a minimum of 128, a pixel with alpha 128 does not count.
        foreach (var p in pixels) if (p.Alpha > minimumAlpha) opaque++;
        return (double)opaque / pixels.Length;
    }
}
