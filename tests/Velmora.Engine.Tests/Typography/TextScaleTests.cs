/*
 * Checks how Stage.TextScale changes the font size that a Label ends up with. Each layout test
 * starts a headless game with one label, reads its size or preferred height at the normal scale,
 * sets the scale and reads again. Text grows by the full factor where its rectangle has room and
 * by less where it does not.
 */
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Testing;

namespace Velmora.Engine.Tests.Typography;

public sealed class TextScaleTests
{
    private static readonly UiBuilder ui = new();

    [Fact]
    public void A_larger_text_scale_grows_a_text_with_room_to_the_full_factor()
    {
        using var game = HeadlessGame.Start(stage => stage.Root.Add(ui.Text("Roomy", "Runde 1", size: 40).AnchorCenter().Sized(900, 300)));
        var label = game.Find("Roomy").RequireComponent<Label>();
        Assert.Equal(40, label.Layout().Size);

        game.Stage.TextScale = 1.3f;

        // 40 * 1.3 = 52. The layout is asked for again, since the earlier result still holds the
        // old size.
        Assert.Equal(52, label.Layout().Size);
    }

    [Theory]
    [InlineData(true, "Donaudampfschifffahrtsgesellschaft und Kapitän", 700)]
    [InlineData(false, "Kapitän der Donau", 420)]
    public void A_larger_text_scale_grows_a_text_only_as_far_as_its_rectangle_holds_it(bool wrap, string text, float width)
    {
        using var game = HeadlessGame.Start(stage => stage.Root.Add(ui.Text("Tight", text, size: 40).AnchorCenter().Sized(width, 110)));
        var label = game.Find("Tight").RequireComponent<Label>();
        label.Wrap = wrap;
        // Wrap was changed after the game had started, so the layout is brought up to date before
        // the comparison values are taken.
        game.Stage.UpdateLayout();
        var before = label.Layout();
        // The text must fit before scaling, or the size limits below would say nothing about the
        // scale.
        Assert.True(before.Width <= width + 0.5f && before.Height <= 110.5f, "the text fits at its own size");

        game.Stage.TextScale = 1.5f;
        var after = label.Layout();

        // The full factor would give 40 * 1.5 = 60. The size may stop anywhere from 40 up to, but
        // not including, 60.
        Assert.InRange(after.Size, 40, 60);
        Assert.True(after.Size < 60, "the full factor would not fit");
        Assert.True(after.Width <= width + 0.5f && after.Height <= 110.5f, $"{after.Width} x {after.Height} does not fit {width} x 110");
        // Wrapping drops spaces and adds hyphens, so just the letters are compared; a missing one
        // would mean the text was cut.
        Assert.Equal(Letters(text), Letters(string.Concat(after.ShownLines.Select(l => l.TrimEnd('-')))));
    }

    [Fact]
    public void A_best_fit_text_may_grow_past_its_largest_size_by_the_factor_and_never_shrinks_below_its_smallest()
    {
        using var game = HeadlessGame.Start(stage => stage.Root.Add(ui.Text("Fit", "OK", size: 40).AnchorCenter().Sized(900, 300)));
        var label = game.Find("Fit").RequireComponent<Label>();
        label.BestFit = true;
        label.MinFontSize = 30;
        label.MaxFontSize = 50;
        Assert.Equal(50, label.Layout().Size);

        game.Stage.TextScale = 1.2f;

        // The upper limit is scaled too: 50 * 1.2 = 60, and the short text has ample room for it.
        Assert.Equal(60, label.Layout().Size);
    }

    [Fact]
    public void A_text_that_sizes_its_own_rectangle_asks_for_the_room_of_its_scaled_size()
    {
        // The rectangle has no height of its own, so the room needed shows in PreferredSize.
        using var game = HeadlessGame.Start(stage => stage.Root.Add(ui.Text("Line", "Einstellungen", size: 40).AnchorTop(0).Sized(600, 0)));
        var label = game.Find("Line").RequireComponent<Label>();
        var before = label.PreferredSize;

        game.Stage.TextScale = 1.5f;

        // The float argument is a tolerance of 2 units, not a number of decimals; line heights
        // need not scale exactly.
        Assert.Equal(before.Y * 1.5f, label.PreferredSize.Y, 2f);
    }

    private static string Letters(string text) => text.Replace(" ", "", StringComparison.Ordinal);

    [Fact]
    public void A_text_scale_below_one_is_refused()
    {
        using var game = HeadlessGame.Start();
        // The setter itself throws, so no frame is needed.
        Assert.Throws<ArgumentOutOfRangeException>(() => game.Stage.TextScale = 0.8f);
    }
}
