/*
 * Lists the full-screen pictures, each a name with a callback that paints one of four scenes: Sky,
 * Deep, Versus or Burst. A scene first covers the page with an undithered gradient, then lays
 * translucent shapes over it. Bubbles takes its places from a fixed seed, so a screen comes out
 * the same on each run.
 */
using SkiaSharp;
using Velmora.AssetGen.Art.Drawing;

namespace Velmora.AssetGen.Art.Families;

/// <summary>
/// Full-screen backgrounds at the reference layout's size. They stay soft and low in contrast so that
/// panels and text on top carry the screen; smooth undithered gradients keep the files small.
/// </summary>
public static class Backgrounds
{
    /// <summary>
    /// Many positions in the scenes are plain numbers chosen for this size, such as the hills at
    /// 1560 and the light at x 540, so changing these constants alone does not rescale the art.
    /// </summary>
    public const int Width = 1080, Height = 1920;
    private const string Folder = "CustomerSpecific/Backgrounds";

    /// <summary>
    /// Each screen with bubbles has its own seed, so their bubbles lie differently; changing a seed
    /// moves all the bubbles of that screen.
    /// </summary>
    public static IEnumerable<Picture> All()
    {
        yield return Screen("main_menu", c => Sky(c, Palette.Hex("E8F7FC"), Palette.Hex("BFE6F4"), Palette.Player, seed: 1));
        yield return Screen("question", c => Sky(c, Palette.Hex("FBFDFE"), Palette.Hex("E3F2F8"), Palette.Sky, seed: 2));
        yield return Screen("round_topic", c => Deep(c, Palette.Player, Palette.PlayerDeep.Darken(0.2f), seed: 3));
        yield return Screen("opponent_intro", c => Versus(c));
        yield return Screen("waiting", c => Deep(c, Palette.Hex("5C7BD9"), Palette.Hex("2B3A86"), seed: 5));
        yield return Screen("victory", c => Burst(c, Palette.Hex("FFD66B"), Palette.Hex("F08A24"), Palette.Hex("B34E12")));
        yield return Screen("defeat", c => Deep(c, Palette.Hex("7E8FA6"), Palette.Hex("38465A"), seed: 7));
        yield return Screen("splash", c => Deep(c, Palette.Key("mainColor").Lighten(0.1f), Palette.PlayerDeep.Darken(0.35f), seed: 8));
    }

    private static Picture Screen(string name, Action<SKCanvas> draw) => new($"{Folder}/{name}", Width, Height, draw, "full-screen, stretch");

    private static SKRect Full => new(0, 0, Width, Height);

    /// <summary>
    /// The accent shows only in the bubbles, at 7% opacity.
    /// </summary>
    private static void Sky(SKCanvas c, SKColor top, SKColor bottom, SKColor accent, int seed)
    {
        using var fill = Paints.Fill(Paints.Vertical(Full, top, bottom), dither: false);
        c.DrawRect(Full, fill);
        Bubbles(c, accent.Alpha(0.07f), seed);
        // The far hill comes first and fainter, the near one lower and stronger. Where both lie,
        // white covers 1 - 0.45 × 0.2, about 91%.
        Hills(c, SKColors.White.Alpha(0.55f), 1560);
        Hills(c, SKColors.White.Alpha(0.8f), 1700);
    }

    private static void Deep(SKCanvas c, SKColor top, SKColor bottom, int seed)
    {
        using var fill = Paints.Fill(Paints.Vertical(Full, top, bottom), dither: false);
        c.DrawRect(Full, fill);
        // A soft light about a third of the way down, faded to nothing 900 from its centre, so the
        // foot of the page keeps the plain gradient.
        using var light = Paints.Fill(Paints.Radial(new SKPoint(540, 620), 900, SKColors.White.Alpha(0.22f), SKColors.White.Alpha(0)), dither: false);
        c.DrawRect(Full, light);
        Bubbles(c, SKColors.White.Alpha(0.06f), seed);
    }

    private static void Burst(SKCanvas c, SKColor centre, SKColor middle, SKColor edge)
    {
        var focus = new SKPoint(540, 760);
        // The farthest corners are about 1280 from the focus, within the radius of 1400, so the
        // edge colour is nearly but not fully reached.
        using var fill = Paints.Fill(Paints.Radial(focus, 1400, [centre, middle, edge], [0f, 0.45f, 1f]), dither: false);
        c.DrawRect(Full, fill);
        using var rays = Paints.Fill(SKColors.White.Alpha(0.1f));
        // Twenty wedges start 18 degrees apart and are 9 wide, so rays and gaps are equal and fill
        // the full circle.
        for (var i = 0; i < 20; i++)
        {
            using var wedge = new SKPath();
            wedge.MoveTo(focus);
            // The radius of 2400 puts the curved ends well outside the page. With the last
            // argument false, a straight line joins the focus to the start of the arc.
            wedge.ArcTo(new SKRect(focus.X - 2400, focus.Y - 2400, focus.X + 2400, focus.Y + 2400), i * 18, 9, false);
            wedge.Close();
            c.DrawPath(wedge, rays);
        }
        Bubbles(c, SKColors.White.Alpha(0.08f), 6);
    }

    /// <summary>The opponent screen: the player's blue meets the opponent's orange on a slanted seam.</summary>
    private static void Versus(SKCanvas c)
    {
        // The blue fills the whole page first; the orange part then covers everything below the
        // seam.
        using var top = Paints.Fill(Paints.Vertical(Full, Palette.Player.Lighten(0.1f), Palette.PlayerDeep), dither: false);
        c.DrawRect(Full, top);
        using var lower = new SKPath();
        lower.MoveTo(0, 1060); lower.LineTo(Width, 860); lower.LineTo(Width, Height); lower.LineTo(0, Height); lower.Close();
        // The gradient starts at 860, the seam's highest point on the right, so at the left end, y
        // 1060, the orange is already about a fifth of the way down.
        using var bottom = Paints.Fill(Paints.Vertical(new SKRect(0, 860, Width, Height), Palette.Opponent.Lighten(0.1f), Palette.OpponentDeep), dither: false);
        c.DrawPath(lower, bottom);
        using var seam = Paints.Stroke(SKColors.White.Alpha(0.85f), 14);
        // Follows the same slope 20 beyond each side (200 over 1080, so about 4 in height), which
        // keeps the line's ends off the page.
        c.DrawLine(-20, 1064, Width + 20, 856, seam);
        using var glow = Paints.Stroke(SKColors.White.Alpha(0.25f), 60);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 20);
        c.DrawLine(-20, 1064, Width + 20, 856, glow);
    }

    /// <summary>Large soft circles at fixed, seeded places: depth without detail.</summary>
    private static void Bubbles(SKCanvas c, SKColor color, int seed)
    {
        // The draws are taken in the order x, y, radius, so reordering them or adding one would
        // move the circles.
        var random = new Random(seed);
        for (var i = 0; i < 9; i++)
        {
            var x = (float)random.NextDouble() * Width;
            var y = (float)random.NextDouble() * Height;
            // Radii run from 80 up to 300; centres lie on the page, but circles may run over its
            // edge.
            var r = 80 + (float)random.NextDouble() * 220;
            // Even up to three quarters of the radius, then faded to zero alpha, so the circle has
            // no hard rim.
            using var paint = Paints.Fill(Paints.Radial(new SKPoint(x, y), r, [color, color, color.WithAlpha(0)], [0f, 0.75f, 1f]), dither: false);
            c.DrawCircle(x, y, r, paint);
        }
    }

    /// <summary>
    /// y is the height at the left edge; the ridge ends 90 higher at the right.
    /// </summary>
    private static void Hills(SKCanvas c, SKColor color, float y)
    {
        using var hill = new SKPath();
        hill.MoveTo(0, y);
        hill.CubicTo(260, y - 120, 520, y + 40, 760, y - 60);
        // The first control point nearly continues the slope of the curve before it, so no kink
        // shows where they meet at x 760.
        hill.CubicTo(900, y - 120, 1000, y - 60, Width, y - 90);
        // Runs down to the page's lower corners, so the hill is filled to the bottom.
        hill.LineTo(Width, Height); hill.LineTo(0, Height); hill.Close();
        using var paint = Paints.Fill(color);
        c.DrawPath(hill, paint);
    }
}
