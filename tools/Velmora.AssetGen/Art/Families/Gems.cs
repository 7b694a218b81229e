/*
 * Draws the two sides' gems at menu and score bar size, their shining versions, and an empty
 * socket for a missing opponent. The two outline methods fix each side's shape for a given centre
 * and radius, and the pictures in All feed them to GemCutter, Shining or EmptySocket. A gem and
 * its shining version share the same outline numbers, so one can replace the other without a jump.
 */
using SkiaSharp;
using Velmora.AssetGen.Art.Drawing;

namespace Velmora.AssetGen.Art.Families;

/// <summary>
/// Score gems. The player's are blue hexagons and the opponent's orange cushions, so the two sides
/// differ in shape as well as colour on the shared bar.
/// </summary>
public static class Gems
{
    public static SKPoint[] PlayerOutline(float cx, float cy, float r) => Shade.Regular(cx, cy, r, 6);

    /// <summary>
    /// Eight corners, turned by 22.5 degrees, half the 45 degree step between them. The radius is
    /// trimmed by 2 percent, so 40 becomes 39.2.
    /// </summary>
    public static SKPoint[] OpponentOutline(float cx, float cy, float r) => Shade.Regular(cx, cy, r * 0.98f, 8, MathF.PI / 8);

    public static IEnumerable<Picture> All()
    {
        // Centre 31 and radius 27 keep the gem between 4 and 58 px, leaving a little more room
        // below than above.
        yield return new Picture("CustomerSpecific/A3mainMenu/a3main_menu_player1_score", 64, 64,
            c => GemCutter.Draw(c, PlayerOutline(32, 31, 27), Palette.Player), "battle row: a gem the player holds");
        yield return new Picture("CustomerSpecific/A3mainMenu/a3main_menu_player2_score", 64, 64,
            c => GemCutter.Draw(c, OpponentOutline(32, 31, 27), Palette.Opponent), "battle row: a gem the opponent holds");
        yield return new Picture("CustomerSpecific/A3mainMenu/a3main_menu_player2_score_disabled", 64, 64,
            c => EmptySocket(c, OpponentOutline(32, 31, 25)), "battle row without an opponent");

        yield return new Picture("CustomerSpecific/PowerUps/power_ups_gem_player", 96, 96,
            c => GemCutter.Draw(c, PlayerOutline(48, 47, 40), Palette.Player), "score bar gem and its halo");
        yield return new Picture("CustomerSpecific/PowerUps/power_ups_gem_opponent", 96, 96,
            c => GemCutter.Draw(c, OpponentOutline(48, 47, 40), Palette.Opponent), "score bar gem and its halo");
        // Centre and radius must match the score bar gem above, and likewise for the opponent.
        yield return new Picture("CustomerSpecific/Animation/animation_player1_shining_gem", 96, 96,
            c => Shining(c, PlayerOutline(48, 47, 40), Palette.Player), "same geometry as power_ups_gem_player");
        yield return new Picture("CustomerSpecific/Animation/animation_player2_shining_gem", 96, 96,
            c => Shining(c, OpponentOutline(48, 47, 40), Palette.Opponent), "same geometry as power_ups_gem_opponent");
    }

    private static void Shining(SKCanvas c, SKPoint[] outline, SKColor color)
    {
        // The cutter's own sparkle is off because two are placed by hand below, after the gloss so
        // that it does not veil them.
        GemCutter.Draw(c, outline, color.Lighten(0.35f), sparkle: false, glow: 5);
        using var shape = Shade.Polygon(outline);
        Shade.Gloss(c, shape, 0.5f, 0.6f);
        var b = shape.Bounds;
        // Positions and sizes are shares of the outline's bounds, so both shapes work: a 70 px
        // wide gem gets this sparkle 21 px in, 15.4 px in size.
        GemCutter.Sparkle(c, b.Left + b.Width * 0.3f, b.Top + b.Height * 0.28f, b.Width * 0.22f, SKColors.White);
        GemCutter.Sparkle(c, b.Left + b.Width * 0.74f, b.Top + b.Height * 0.7f, b.Width * 0.12f, SKColors.White.Alpha(0.9f));
    }

    private static void EmptySocket(SKCanvas c, SKPoint[] outline)
    {
        using var shape = Shade.Polygon(outline);
        var grey = Palette.Swatch("G5");
        // Dark above and light below, the reverse of the raised pieces, makes the shape read as a
        // hollow.
        using var fill = Paints.Fill(Paints.Vertical(shape.Bounds, grey.Darken(0.08f), grey.Lighten(0.35f)));
        c.DrawPath(shape, fill);
        using var rim = Paints.Stroke(Palette.Swatch("G6").Darken(0.1f), 2f);
        c.DrawPath(shape, rim);
        Shade.InnerRim(c, shape, Palette.Shadow.Alpha(0.18f), 3);
    }
}
