/*
 * Turns each power-up kind into pictures: All pairs an output name and a pixel size with a
 * callback that paints the canvas it is given. The round icons are layered, with TopicArt.Disc
 * first and then Glyph, which scales a shape from PowerUpPictograms onto the disc. The padlock and
 * the announcement backgrounds are painted directly in pixels. Coordinates are fixed for the sizes
 * listed in All, so a size changed there needs new numbers in the method that draws it.
 */
using SkiaSharp;
using Velmora.AssetGen.Art.Drawing;

namespace Velmora.AssetGen.Art.Families;

/// <summary>
/// A round icon per power-up in three states (ready, used or locked, firing), the padlock, and the two
/// full-screen backgrounds of the power-up announcement. Icon names are the kinds in lower case.
/// </summary>
public static class PowerUpIcons
{
    /// <summary>
    /// Each Kind must match a case in PowerUpPictograms.Draw letter for letter, because an unknown
    /// one throws when its icon is drawn. Its lower-case form becomes part of the output name.
    /// </summary>
    public static readonly IReadOnlyList<(string Kind, SKColor Color)> Kinds =
    [
        ("FiftyFifty", Palette.Hex("9A4FB8")),
        ("Freeze", Palette.Hex("36B4EA")),
        ("DoubleChoice", Palette.Hex("4DAF5A")),
        ("Flash", Palette.Hex("F4A81C")),
        ("Flip", Palette.Hex("E2487A")),
    ];

    public static IEnumerable<Picture> All()
    {
        foreach (var (kind, color) in Kinds)
        {
            var name = kind.ToLowerInvariant();
            yield return new Picture($"CustomerSpecific/PowerUps/power_ups_{name}", 256, 256, c => Icon(c, kind, color),
                "enabled image (ready)");
            yield return new Picture($"CustomerSpecific/PowerUps/power_ups_{name}_disabled", 256, 256, c => Icon(c, kind, color.Grey()),
                "used or locked");
            yield return new Picture($"CustomerSpecific/PowerUps/power_ups_{name}_active", 256, 256, c => Active(c, kind, color),
                "firing: brighter, with a glow");
        }
        yield return new Picture("CustomerSpecific/PowerUps/power_ups_locked", 128, 128, Padlock, "drawn over the grey icon's lower right");
        yield return new Picture("CustomerSpecific/PowerUps/power_ups_powerup_background", 1080, 1920,
            c => Announcement(c, Palette.Player, fromBelow: false), "own power-up announcement, full-screen");
        yield return new Picture("CustomerSpecific/PowerUps/power_ups_powerup_background_opponent_glowbaseline", 1080, 1920,
            c => Announcement(c, Palette.Opponent, fromBelow: true), "opponent's power-up announcement, full-screen");
    }

    public static void Icon(SKCanvas c, string kind, SKColor color)
    {
        TopicArt.Disc(c, 128, 124, 112, color);
        Glyph(c, kind, color, 128, 124, 112);
    }

    private static void Glyph(SKCanvas c, string kind, SKColor color, float cx, float cy, float r)
    {
        // The shadow filter sits on the layer, so it runs once on the finished glyph at Restore.
        // On the single paints, overlapping strokes would cast shadows onto each other.
        using var shadow = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, r * 0.03f, r * 0.03f, r * 0.03f, color.Darken(0.5f).Alpha(0.45f)) };
        c.SaveLayer(shadow);
        // For r = 112 the box is 134.4 px wide, so it starts at (60.8, 56.8) and is scaled by
        // 1.344. Translating before scaling keeps that offset in pixels.
        var size = r * 1.2f;
        c.Translate(cx - size / 2, cy - size / 2);
        c.Scale(size / 100f);
        PowerUpPictograms.Draw(kind, c, new Ink(SKColors.White, new SKColor(0xEE, 0xF4, 0xF8), color.Darken(0.04f)));
        c.Restore();
    }

    private static void Active(SKCanvas c, string kind, SKColor color)
    {
        var bright = color.Lighten(0.2f);
        // the glow fades out at the picture's edge, not past it (the disc sits 4 px high for its shadow)
        using var glow = Paints.Fill(Paints.Radial(new SKPoint(128, 124), 124, [bright.Lighten(0.5f).Alpha(0.9f), bright.Alpha(0)], [0.78f, 1f]));
        // Drawn before the disc, which covers the glow's solid core (0.78 × 124, about 97 px) and
        // leaves the fade between 106 and 124 px visible.
        c.DrawCircle(128, 124, 124, glow);
        TopicArt.Disc(c, 128, 124, 106, bright);
        Glyph(c, kind, bright, 128, 124, 106);
    }

    private static void Padlock(SKCanvas c)
    {
        var slate = Palette.Swatch("T4");
        using var badge = Shade.Circle(64, 62, 56);
        Shade.DropShadow(c, badge, 3, 3, 0.35f);
        using var white = Paints.Fill(SKColors.White);
        c.DrawPath(badge, white);
        using var face = Shade.Circle(64, 62, 50);
        using var fill = Paints.Fill(Paints.Vertical(face.Bounds, slate.Lighten(0.25f), slate.Darken(0.15f)));
        c.DrawPath(face, fill);
        using var shackle = Paints.Stroke(SKColors.White, 8);
        using var arc = new SKPath();
        // The legs end at y = 60, four pixels below the body's top edge at 56, so the body painted
        // later hides the open ends. The half circle runs clockwise from (48, 48) over the top to
        // (80, 48).
        arc.MoveTo(48, 60); arc.LineTo(48, 48); arc.ArcTo(new SKRect(48, 32, 80, 64), 180, 180, false); arc.LineTo(80, 60);
        c.DrawPath(arc, shackle);
        using var body = Paints.Fill(Paints.Vertical(new SKRect(40, 56, 88, 92), Palette.Hex("FFE08A"), Palette.Hex("E8A93A")));
        c.DrawRoundRect(new SKRect(40, 56, 88, 92), 7, 7, body);
        using var hole = Paints.Fill(slate.Darken(0.2f));
        c.DrawCircle(64, 70, 5, hole);
        c.DrawRect(new SKRect(62, 72, 66, 82), hole);
    }

    private static void Announcement(SKCanvas c, SKColor color, bool fromBelow)
    {
        var full = new SKRect(0, 0, 1080, 1920);
        var focus = fromBelow ? new SKPoint(540, 1920) : new SKPoint(540, 860);
        using var sky = Paints.Fill(Paints.Radial(focus, 1500, [color.Lighten(0.25f), color.Darken(0.35f), color.Darken(0.6f)], [0f, 0.55f, 1f]), dither: false);
        c.DrawRect(full, sky);
        using var rays = Paints.Fill(SKColors.White.Alpha(0.06f));
        // Twelve wedges of 15° with equal gaps: i = 0 covers 0° to 15°, i = 2 covers 30° to 45°.
        for (var i = 0; i < 24; i += 2)
        {
            using var wedge = new SKPath();
            wedge.MoveTo(focus);
            // The radius of 2400 exceeds the distance to the farthest corner, about 1994 px from
            // (540, 1920), so the rays run off the picture and their outer arc stays out of sight.
            wedge.ArcTo(new SKRect(focus.X - 2400, focus.Y - 2400, focus.X + 2400, focus.Y + 2400), i * 15, 15, false);
            wedge.Close();
            c.DrawPath(wedge, rays);
        }
        if (fromBelow)
        {
            using var baseline = Paints.Fill(Paints.Radial(new SKPoint(540, 1920), 700, [color.Lighten(0.6f).Alpha(0.85f), color.Alpha(0)], [0f, 1f]), dither: false);
            c.DrawRect(full, baseline);
        }
    }
}
