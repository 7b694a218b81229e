/*
 * Checks the basic measuring and placing of text: widths against FontStashSharp, wrapping, best
 * fit, alignment offsets and colour tags. The tests call the static methods of TextLayout and
 * RichText directly with one shared font, so no game or stage is needed.
 */
using FontStashSharp;
using Velmora.Engine.Layout;
using Velmora.Engine.Typography;

namespace Velmora.Engine.Tests.Typography;

public sealed class TextLayoutTests
{
    private static readonly Font font = FontLibrary.Locate().Regular;

    [Theory]
    [InlineData("Jörg Müller", 40)]
    [InlineData("Wähle dein Thema für Runde 3", 36)]
    [InlineData("ÄÖÜ äöü ß — «Zoë»", 64)]
    public void The_headless_measure_matches_what_FontStashSharp_draws_with(string text, float size)
    {
        using var system = new FontSystem();
        // Adds all faces of the font, so that characters missing from the first face are measured
        // with the same fallback glyphs.
        foreach (var face in font.Faces) system.AddFont(face);
        var drawn = system.GetFont(size).MeasureString(text).X;
        // FontStashSharp's box also holds the first glyph's bearing; pen advances agree to a pixel or two.
        Assert.InRange(font.MeasureWidth(text, size), drawn - 3, drawn + 3);
    }

    [Fact]
    public void Long_text_wraps_at_spaces_and_a_word_longer_than_the_line_is_broken()
    {
        var layout = TextLayout.Build(font, "Wer wird heute gewinnen? Donaudampfschifffahrtsgesellschaft", 40, wrapWidth: 300);
        Assert.True(layout.Lines.Count >= 4);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 300.5f, $"line width {l.Width}"));
        // Lines are ranges in layout.Text and hold no added hyphens. Spaces at the breaks may fall
        // outside the ranges, so both sides are compared without spaces.
        var joined = string.Concat(layout.Lines.Select(l => layout.Text.Substring(l.Start, l.Length)));
        Assert.Equal("Wer wird heute gewinnen? Donaudampfschifffahrtsgesellschaft".Replace(" ", ""), joined.Replace(" ", ""));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_the_minimum_when_nothing_does()
    {
        var box = new System.Numerics.Vector2(400, 60);
        var fit = TextLayout.BestFit(font, "Runde gewonnen!", 10, 120, box, wrap: false);
        Assert.True(fit.Width <= 400.5f && fit.Height <= 60.5f);
        // One size larger must overflow in width or height, otherwise the chosen size was not the
        // largest.
        var bigger = TextLayout.Build(font, "Runde gewonnen!", fit.Size + 1, null);
        Assert.True(bigger.Width > 400.5f || bigger.Height > 60.5f);

        // 200 wide letters do not fit in 400 even at size 12, so the minimum comes back although
        // it overflows.
        var none = TextLayout.BestFit(font, new string('W', 200), 12, 40, box, wrap: false);
        Assert.Equal(12, none.Size);
    }

    [Theory]
    [InlineData(Alignment.UpperLeft, 0, 0)]
    [InlineData(Alignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(Alignment.LowerRight, 1, 1)]
    public void Alignment_places_the_block_in_its_box(Alignment alignment, float x, float y)
    {
        // The offset is a share of the spare room: 300 - 200 = 100 across and 150 - 100 = 50 down.
        // MiddleCenter therefore gives 50 and 25, and LowerRight 100 and 50.
        Assert.Equal(x * 100, TextLayout.AlignX(alignment, 300, 200), 3);
        Assert.Equal(y * 50, TextLayout.AlignY(alignment, 150, 100), 3);
    }

    [Fact]
    public void Colour_tags_become_colour_runs_and_broken_tags_stay_as_typed()
    {
        var plain = RichText.Parse("a <color=#FF0000>red</color> word", Mathematics.Color.White, out var colors);
        Assert.Equal("a red word", plain);
        // Colours are indexed by the characters left after the tags are removed: in "a red word",
        // 2 is the r and 6 is the w.
        Assert.Equal(Mathematics.Color.FromHex("#FF0000"), colors![2]);
        Assert.Equal(Mathematics.Color.White, colors[6]);
        Assert.Equal("5 <color=oops> 6", RichText.Parse("5 <color=oops> 6", Mathematics.Color.White, out _));
    }
}
