/*
 * Draws the interface icons, leaderboard emblems, page dots, crown, spinner and ranking badges.
 * Glyphs for White and Board are designed on a 100-unit square, and those two methods scale them
 * into the picture and add one shadow for the whole glyph. Warning, Bullet, Crown, Spinner and
 * Ranking work directly in picture pixels. Before moving a coordinate, check which of the two
 * systems its method uses.
 */
using SkiaSharp;
using Velmora.AssetGen.Art.Drawing;

namespace Velmora.AssetGen.Art.Families;

/// <summary>
/// Small interface icons. Most are white so that screens tint them with palette colours; the ones that
/// carry meaning in their colour (warning, leaderboards, tutorial dots) are drawn in it.
/// </summary>
public static class HudIcons
{
    private const string Folder = "CustomerSpecific/UI";

    public static IEnumerable<Picture> All()
    {
        yield return new Picture("CustomerSpecific/X3leaderboard/x3leaderboard_players_icon", 160, 160, c => Board(c, Player), "players' boards");
        yield return new Picture("CustomerSpecific/X3leaderboard/x3leaderboard_teams_icon", 160, 160, c => Board(c, Team), "teams' boards");
        yield return new Picture("CustomerSpecific/y1tutorialImages/y1tutorial_images_bullet_empty", 40, 40, c => Bullet(c, full: false), "page dot");
        yield return new Picture("CustomerSpecific/y1tutorialImages/y1tutorial_images_bullet_full", 40, 40, c => Bullet(c, full: true), "current page dot");

        yield return new Picture($"{Folder}/icon_timer", 96, 96, c => White(c, Stopwatch), "white, tint it");
        yield return new Picture($"{Folder}/icon_warning", 96, 96, Warning);
        yield return new Picture($"{Folder}/icon_close", 96, 96, c => White(c, Cross), "white, tint it");
        yield return new Picture($"{Folder}/icon_check", 96, 96, c => White(c, Check), "white, tint it");
        yield return new Picture($"{Folder}/icon_arrow_left", 96, 96, c => White(c, k => Arrow(k, left: true)), "white, tint it");
        yield return new Picture($"{Folder}/icon_arrow_right", 96, 96, c => White(c, k => Arrow(k, left: false)), "white, tint it");
        yield return new Picture($"{Folder}/icon_sound_on", 96, 96, c => White(c, k => Speaker(k, on: true)), "mute button, sound on");
        yield return new Picture($"{Folder}/icon_sound_off", 96, 96, c => White(c, k => Speaker(k, on: false)), "mute button, muted");
        yield return new Picture($"{Folder}/icon_round", 96, 96, c => White(c, Flag), "white, tint it");
        // Drawn through White, so the star's centre and radii are in 100-unit coordinates, not
        // pixels.
        yield return new Picture($"{Folder}/icon_star", 96, 96, c => White(c, k => { using var p = Paints.Fill(SKColors.White); k.DrawPath(Shade.Star(50, 52, 42, 18, 5), p); }), "white, tint it");
        yield return new Picture($"{Folder}/crown", 192, 144, Crown, "victory crown over the avatar");
        yield return new Picture($"{Folder}/spinner", 96, 96, Spinner, "rotate it");
        yield return new Picture($"{Folder}/ranking_won", 128, 128, c => Ranking(c, Palette.Correct), "+5 ranking points badge");
        yield return new Picture($"{Folder}/ranking_lost", 128, 128, c => Ranking(c, Palette.Incorrect), "-3 ranking points badge");
    }

    /// <summary>Draws a 100-unit icon in white with a faint shadow so that it also reads on light panels.</summary>
    private static void White(SKCanvas c, Action<SKCanvas> draw)
    {
        using var shadow = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 2, 2, 2, Palette.Shadow.Alpha(0.3f)) };
        // The layer collects the whole glyph first, so overlapping strokes cast one shadow
        // together and not onto each other. Restore ends the layer and also undoes the translation
        // and scale.
        c.SaveLayer(shadow);
        // Shift comes before scale, so it is in pixels: the glyph covers 4 to 92 across and 2 to
        // 90 down, leaving 6 px below for the shadow.
        c.Translate(4, 2);
        c.Scale(0.88f);
        draw(c);
        c.Restore();
    }

    private static void Stopwatch(SKCanvas c)
    {
        using var ring = Paints.Stroke(SKColors.White, 9);
        c.DrawCircle(50, 56, 33, ring);
        using var fill = Paints.Fill(SKColors.White);
        c.DrawRoundRect(new SKRect(40, 6, 60, 15), 3, 3, fill);
        // This stem bridges the gap between the cap, which ends at 15, and the ring, whose outer
        // edge starts at 18.5.
        c.DrawRect(new SKRect(46, 12, 54, 22), fill);
        using var hand = Paints.Stroke(SKColors.White, 7);
        c.DrawLine(50, 56, 50, 36, hand);
        c.DrawLine(50, 56, 64, 64, hand);
        c.Save();
        // Turning the stem's rectangle by 45 degrees about the dial's centre makes the side button
        // at the upper right; the save and restore keep the turn from leaking into later drawing.
        c.RotateDegrees(45, 50, 56);
        c.DrawRoundRect(new SKRect(46, 12, 54, 22), 3, 3, fill);
        c.Restore();
    }

    private static void Cross(SKCanvas c)
    {
        using var p = Paints.Stroke(SKColors.White, 14);
        c.DrawLine(24, 24, 76, 76, p);
        c.DrawLine(76, 24, 24, 76, p);
    }

    private static void Check(SKCanvas c)
    {
        using var p = Paints.Stroke(SKColors.White, 14);
        // One path rather than two lines, so that the stroke has a proper join at the corner.
        using var path = new SKPath();
        path.MoveTo(18, 52); path.LineTo(40, 74); path.LineTo(82, 28);
        c.DrawPath(path, p);
    }

    private static void Arrow(SKCanvas c, bool left)
    {
        using var p = Paints.Stroke(SKColors.White, 14);
        using var path = new SKPath();
        // The two arrows are mirror images about x = 50: 62 becomes 38 and 32 becomes 68. Change
        // both together.
        if (left) { path.MoveTo(62, 18); path.LineTo(32, 50); path.LineTo(62, 82); }
        else { path.MoveTo(38, 18); path.LineTo(68, 50); path.LineTo(38, 82); }
        c.DrawPath(path, p);
    }

    private static void Speaker(SKCanvas c, bool on)
    {
        using var fill = Paints.Fill(SKColors.White);
        using var round = Paints.Stroke(SKColors.White, 4);
        // Both states draw the same body, so only the right side changes when the button is
        // toggled.
        using var body = Shade.Polygon([new(10, 38), new(28, 38), new(50, 18), new(50, 82), new(28, 62), new(10, 62)]);
        c.DrawPath(body, fill);
        // The stroke over the fill thickens the outline by 2 units on each side.
        c.DrawPath(body, round);
        using var wave = Paints.Stroke(SKColors.White, 7);
        if (on)
        {
            // Starting at -50 degrees and sweeping 100 centres the wave on the speaker's axis, at
            // y = 50.
            c.DrawArc(new SKRect(42, 34, 70, 66), -50, 100, false, wave);
            c.DrawArc(new SKRect(42, 20, 90, 80), -50, 100, false, wave);
        }
        else
        {
            c.DrawLine(62, 36, 88, 64, wave);
            c.DrawLine(88, 36, 62, 64, wave);
        }
    }

    private static void Flag(SKCanvas c)
    {
        using var pole = Paints.Stroke(SKColors.White, 8);
        c.DrawLine(26, 14, 26, 88, pole);
        // The cloth starts at x = 30, the right edge of the 8-unit pole centred on 26, so the two
        // touch without a gap.
        using var flag = new SKPath();
        flag.MoveTo(30, 16); flag.CubicTo(46, 8, 58, 26, 80, 16); flag.LineTo(80, 54);
        flag.CubicTo(58, 64, 46, 46, 30, 54); flag.Close();
        using var fill = Paints.Fill(SKColors.White);
        c.DrawPath(flag, fill);
    }

    /// <summary>
    /// Carries its own colours, so it bypasses White and is drawn in pixels of the 96 px picture.
    /// </summary>
    private static void Warning(SKCanvas c)
    {
        using var tri = Shade.Polygon([new(48, 10), new(88, 82), new(8, 82)]);
        using var round = SKPathEffect.CreateCorner(10);
        using var shapePaint = new SKPaint { PathEffect = round };
        using var rounded = new SKPath();
        // Writes the rounded corners into a real path. A path effect on the fill paint alone would
        // leave the shadow, which takes a path, with sharp corners.
        shapePaint.GetFillPath(tri, rounded);
        Shade.DropShadow(c, rounded, 3, 2, 0.3f);
        using var fill = Paints.Fill(Paints.Vertical(rounded.Bounds, Palette.Hex("FFC94A"), Palette.Swatch("O1")));
        c.DrawPath(rounded, fill);
        using var mark = Paints.Stroke(SKColors.White, 9);
        c.DrawLine(48, 34, 48, 56, mark);
        using var dot = Paints.Fill(SKColors.White);
        // The dot starts at 64.5, below the bar that ends at 56, and ends at 75.5, above the
        // triangle's base at 82.
        c.DrawCircle(48, 70, 5.5f, dot);
    }

    /// <summary>
    /// Puts a glyph on a coloured disc, with one shadow for the whole glyph as in White.
    /// </summary>
    private static void Board(SKCanvas c, Action<SKCanvas> glyph)
    {
        TopicArt.Disc(c, 80, 77, 70, Palette.Key("mainColor"));
        using var shadow = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 2, 2, 2, Palette.Shadow.Alpha(0.35f)) };
        c.SaveLayer(shadow);
        // At 0.88 a 100-unit glyph is 88 px wide, so stepping back by 44 puts its middle on the
        // disc's centre at (80, 77).
        c.Translate(80 - 44, 77 - 44);
        c.Scale(0.88f);
        glyph(c);
        c.Restore();
    }

    private static void Player(SKCanvas c)
    {
        using var fill = Paints.Fill(SKColors.White);
        c.DrawCircle(50, 40, 16, fill);
        // The shoulders start at y = 58, two units below the head, which leaves a thin gap as a
        // neck.
        using var body = new SKPath();
        body.MoveTo(22, 84); body.CubicTo(22, 62, 36, 58, 50, 58); body.CubicTo(64, 58, 78, 62, 78, 84); body.Close();
        c.DrawPath(body, fill);
        using var star = Paints.Fill(Palette.Hex("FFD54A"));
        c.DrawPath(Shade.Star(50, 14, 10, 4.5f, 5), star);
    }

    private static void Team(SKCanvas c)
    {
        using var fill = Paints.Fill(SKColors.White);
        // The rear figures are slightly transparent, so the disc shows through and they fall
        // behind the front one.
        using var back = Paints.Fill(SKColors.White.Alpha(0.75f));
        foreach (var x in new[] { 24f, 76f })
        {
            c.DrawCircle(x, 40, 11, back);
            using var b = new SKPath();
            b.MoveTo(x - 19, 76); b.CubicTo(x - 19, 60, x - 9, 55, x, 55); b.CubicTo(x + 9, 55, x + 19, 60, x + 19, 76); b.Close();
            c.DrawPath(b, back);
        }
        // Parts the front figure from those behind it. Each outline is stroked 6 units wide in the
        // disc's colour and then filled white, which hides the inner half and leaves a 3-unit gap.
        // The colour key must match the one Board gives its disc, or the gap shows as a line.
        using var gap = Paints.Stroke(Palette.Key("mainColor"), 6);
        c.DrawCircle(50, 38, 15, gap);
        c.DrawCircle(50, 38, 15, fill);
        using var body = new SKPath();
        body.MoveTo(24, 86); body.CubicTo(24, 64, 37, 58, 50, 58); body.CubicTo(63, 58, 76, 64, 76, 86); body.Close();
        c.DrawPath(body, gap);
        c.DrawPath(body, fill);
    }

    private static void Bullet(SKCanvas c, bool full)
    {
        // Both states are centred on (20, 19), so the dot does not shift when the page changes.
        using var dot = Shade.Circle(20, 19, 13);
        if (full)
        {
            Shade.DropShadow(c, dot, 2.5f, 2, 0.3f);
            using var fill = Paints.Fill(Paints.Vertical(dot.Bounds, Palette.Player.Lighten(0.25f), Palette.PlayerDeep));
            c.DrawPath(dot, fill);
            Shade.Gloss(c, dot, 0.35f, 0.5f);
        }
        else
        {
            using var fill = Paints.Fill(SKColors.White.Alpha(0.9f));
            c.DrawCircle(20, 19, 10, fill);
            // Centred on the fill's edge, the 3 px ring brings the empty dot to a radius of 11.5,
            // a little smaller than the full one's 13.
            using var ring = Paints.Stroke(Palette.Swatch("G6"), 3);
            c.DrawCircle(20, 19, 10, ring);
        }
    }

    private static void Crown(SKCanvas c)
    {
        using var crown = Shade.Polygon([new(20, 118), new(12, 40), new(58, 78), new(96, 18), new(134, 78), new(180, 40), new(172, 118)]);
        using var corner = SKPathEffect.CreateCorner(8);
        using var rounder = new SKPaint { PathEffect = corner };
        using var shape = new SKPath();
        // As in Warning, the rounding is written into a path so that shadow, gradient and gloss
        // share it.
        rounder.GetFillPath(crown, shape);
        Shade.DropShadow(c, shape, 5, 4, 0.35f);
        using var gold = Paints.Fill(Paints.Vertical(shape.Bounds, Palette.Hex("FFE37A"), Palette.Hex("E39B1E")));
        c.DrawPath(shape, gold);
        Shade.Gloss(c, shape, 0.3f, 0.5f);
        using var band = Paints.Fill(Palette.Hex("D88A14"));
        // Covers the crown's base, which ends at 118, and reaches 6 px below it; drawn after the
        // gloss, so it keeps a flat colour.
        c.DrawRoundRect(new SKRect(20, 104, 172, 124), 6, 6, band);
        GemCutter.Draw(c, Shade.Regular(96, 86, 13, 4), Palette.Incorrect, 0.5f, sparkle: false);
        GemCutter.Draw(c, Shade.Regular(52, 94, 9, 4), Palette.Player, 0.5f, sparkle: false);
        GemCutter.Draw(c, Shade.Regular(140, 94, 9, 4), Palette.Correct, 0.5f, sparkle: false);
        // The balls sit on the three sharp tips of the polygon above and cover the places where
        // rounding pulled them in. Move a tip and its ball together.
        foreach (var (x, y) in new[] { (12f, 40f), (96f, 18f), (180f, 40f) })
        {
            using var ball = Paints.Fill(Paints.Radial(new SKPoint(x - 2, y - 3), 10, SKColors.White, Palette.Hex("F2B632")));
            c.DrawCircle(x, y, 8, ball);
        }
    }

    private static void Spinner(SKCanvas c)
    {
        // The sweep starts transparent at three o'clock and grows to full white clockwise, so the
        // faint and bright ends meet there.
        using var sweep = SKShader.CreateSweepGradient(new SKPoint(48, 48), [SKColors.White.Alpha(0), SKColors.White], [0f, 1f]);
        using var arc = Paints.Stroke(sweep, 10);
        arc.StrokeCap = SKStrokeCap.Butt;
        c.DrawCircle(48, 48, 34, arc);
        using var head = Paints.Fill(SKColors.White);
        // Sits on that seam, at 48 + 34 = 82, with half the stroke's width as radius, which gives
        // the bright end a round head.
        c.DrawCircle(82, 48, 5, head);
    }

    /// <summary>
    /// Draws the blank badge alone, with no number on it. The star's notches go in to 50 and the
    /// disc ends at 46, so a white rim of about 4 px remains even at the notches.
    /// </summary>
    private static void Ranking(SKCanvas c, SKColor color)
    {
        using var badge = Shade.Star(64, 62, 58, 50, 16);
        Shade.DropShadow(c, badge, 4, 3, 0.3f);
        using var white = Paints.Fill(SKColors.White);
        c.DrawPath(badge, white);
        using var inner = Shade.Circle(64, 62, 46);
        using var fill = Paints.Fill(Paints.Vertical(inner.Bounds, color.Lighten(0.25f), color.Darken(0.15f)));
        c.DrawPath(inner, fill);
        Shade.Gloss(c, inner, 0.3f, 0.5f);
    }
}
