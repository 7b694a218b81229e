/*
 * Lists the avatar pictures, each with a path, a size and a callback that paints it. Person paints
 * the player and the opponent from the same layers, back to front, and Open paints a dashed ring
 * with a silhouette and a question mark; both start with Backdrop. All coordinates are absolute on
 * a 256 × 256 canvas, so another size needs the drawings changed too.
 */
using SkiaSharp;
using Velmora.AssetGen.Art.Drawing;

namespace Velmora.AssetGen.Art.Families;

/// <summary>
/// The default avatars: square pictures whose subject sits inside the centred circle, so they work
/// under the round avatar mask and unmasked alike.
/// </summary>
public static class Avatars
{
    public static IEnumerable<Picture> All()
    {
        yield return new Picture("CustomerSpecific/Common/common_user_avatar", 256, 256, c => Person(c, Palette.Player, Palette.Hex("FFD9B8"), hair: 0), "the signed-in player without a picture");
        yield return new Picture("CustomerSpecific/Common/common_opponent_avatar", 256, 256, c => Person(c, Palette.Opponent, Palette.Hex("E9B48E"), hair: 1), "an opponent without a picture");
        yield return new Picture("CustomerSpecific/C1opponentIntro/c1opponent_intro_open_avatar", 256, 256, Open, "open challenge: no opponent yet");
    }

    private static void Backdrop(SKCanvas c, SKColor color)
    {
        // The light sits up and left of the middle. The farthest corner is about 243 away, inside
        // the radius of 260, so the darkest tone is never quite reached.
        using var bg = Paints.Fill(Paints.Radial(new SKPoint(100, 70), 260, [color.Lighten(0.35f), color, color.Darken(0.25f)], [0f, 0.55f, 1f]));
        c.DrawRect(new SKRect(0, 0, 256, 256), bg);
        // A faint filled disc, not an outline; it ends 16 short of each side.
        using var ring = Paints.Fill(SKColors.White.Alpha(0.1f));
        c.DrawCircle(128, 128, 112, ring);
    }

    /// <summary>
    /// A hair of 0 gives the white shirt and dark side-parted hair; any other value gives the cream
    /// shirt and brown hair with a bun.
    /// </summary>
    private static void Person(SKCanvas c, SKColor color, SKColor skin, int hair)
    {
        Backdrop(c, color);
        c.Save();
        // Set after the backdrop, so the corners stay filled while the shoulders are cut to the
        // circle.
        c.ClipPath(Shade.Circle(128, 128, 128), antialias: true);
        var shirt = hair == 0 ? Palette.Hex("FFFFFF") : Palette.Hex("FFF4E8");
        using var body = new SKPath();
        // Mirrored about x = 128 (40 and 216, 76 and 180); move both sides together.
        body.MoveTo(40, 256); body.CubicTo(40, 196, 76, 172, 128, 172); body.CubicTo(180, 172, 216, 196, 216, 256); body.Close();
        Shade.DropShadow(c, body, 6, 0, 0.25f);
        using var shirtPaint = Paints.Fill(Paints.Vertical(body.Bounds, shirt, shirt.Darken(0.1f)));
        c.DrawPath(body, shirtPaint);
        using var collar = Paints.Fill(color.Darken(0.1f));
        using var v = Shade.Polygon([new(108, 174), new(148, 174), new(128, 200)]);
        c.DrawPath(v, collar);
        // The neck ends at y 180, over the upper part of the collar, and starts at 150, above the
        // chin at 158, so the head drawn next hides its top.
        c.DrawRect(new SKRect(114, 150, 142, 180), Paints.Fill(skin.Darken(0.08f)));

        using var head = Shade.Circle(128, 112, 46);
        Shade.DropShadow(c, head, 5, 3, 0.2f);
        using var face = Paints.Fill(Paints.Vertical(head.Bounds, skin.Lighten(0.15f), skin));
        c.DrawPath(head, face);

        var hairColor = hair == 0 ? Palette.Hex("3A2A22") : Palette.Hex("6B3A1F");
        using var hairPaint = Paints.Fill(hairColor);
        using var cap = new SKPath();
        if (hair == 0)
        {
            // Starts and ends at the sides of the head, x 82 and 174, level with its centre; the
            // two lower curves form the fringe.
            cap.MoveTo(82, 112); cap.CubicTo(78, 62, 120, 52, 142, 60); cap.CubicTo(168, 64, 180, 84, 174, 112);
            cap.CubicTo(160, 92, 130, 90, 112, 80); cap.CubicTo(104, 92, 92, 100, 82, 112); cap.Close();
        }
        else
        {
            // The bun comes before the cap, which covers its lower part and leaves the top
            // standing above the hair.
            c.DrawCircle(128, 58, 20, hairPaint);
            cap.MoveTo(80, 118); cap.CubicTo(74, 66, 112, 58, 128, 60); cap.CubicTo(150, 60, 184, 70, 176, 118);
            cap.CubicTo(168, 96, 150, 84, 128, 84); cap.CubicTo(106, 84, 88, 96, 80, 118); cap.Close();
        }
        c.DrawPath(cap, hairPaint);

        // The features come after the hair, so the fringe cannot cover them. Eyes and cheeks lie
        // at equal distances either side of x = 128.
        using var eye = Paints.Fill(Palette.Hex("2C2A30"));
        c.DrawCircle(111, 117, 5, eye);
        c.DrawCircle(145, 117, 5, eye);
        using var cheek = Paints.Fill(Palette.Hex("FF8A80").Alpha(0.35f));
        c.DrawCircle(101, 131, 7, cheek);
        c.DrawCircle(155, 131, 7, cheek);
        using var smile = Paints.Stroke(Palette.Hex("7A3B2E"), 4);
        using var mouth = new SKPath();
        // A quadratic curve goes only halfway to its control point, so the smile dips to y 140,
        // not 145.
        mouth.MoveTo(116, 135); mouth.QuadTo(128, 145, 140, 135);
        c.DrawPath(mouth, smile);
        c.Restore();
    }

    private static void Open(SKCanvas c)
    {
        Backdrop(c, Palette.Swatch("G6"));
        using var dashes = Paints.Stroke(SKColors.White.Alpha(0.8f), 5);
        // Round caps add 2.5 at each end of a dash, so the 14 on and 12 off look like 19 and 7.
        dashes.PathEffect = SKPathEffect.CreateDash([14, 12], 0);
        c.DrawCircle(128, 128, 92, dashes);
        using var silhouette = Paints.Fill(SKColors.White.Alpha(0.35f));
        c.DrawCircle(128, 104, 30, silhouette);
        using var shoulders = new SKPath();
        // The shoulders begin at y 144 and the head ends at 134; kept apart, the two translucent
        // shapes show no brighter overlap.
        shoulders.MoveTo(72, 196); shoulders.CubicTo(76, 156, 100, 144, 128, 144); shoulders.CubicTo(156, 144, 180, 156, 184, 196); shoulders.Close();
        c.DrawPath(shoulders, silhouette);

        // A question mark drawn as a stroke and a dot: the opponent is still to be found.
        using var mark = Paints.Stroke(SKColors.White, 13);
        using var hook = new SKPath();
        // The stroke's round cap ends near y 136.5 and the dot starts at 148, which keeps the two
        // apart.
        hook.MoveTo(106, 92); hook.CubicTo(106, 68, 150, 66, 150, 92); hook.CubicTo(150, 110, 128, 110, 128, 130);
        c.DrawPath(hook, mark);
        using var dot = Paints.Fill(SKColors.White);
        c.DrawCircle(128, 156, 8, dot);
    }
}
