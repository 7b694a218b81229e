/*
 * Paints a pictogram chosen by kind: Draw hands the canvas and the inks to one private method per
 * shape. The methods work in units of the 100 box, so the caller must translate and scale the
 * canvas first and restore it afterwards, as PowerUpIcons does. Any turn or shift made inside a
 * shape is undone before it returns.
 */
using SkiaSharp;
using Velmora.AssetGen.Art.Drawing;

namespace Velmora.AssetGen.Art.Families;

/// <summary>The power-up pictograms in the same 100 × 100 box and the same two inks as the topic pictograms.</summary>
public static class PowerUpPictograms
{
    public static void Draw(string kind, SKCanvas c, Ink ink)
    {
        switch (kind)
        {
            case "FiftyFifty": Half(c, ink); break;
            case "Freeze": Snowflake(c, ink); break;
            case "DoubleChoice": TwoChecks(c, ink); break;
            case "Flash": Bolt(c, ink); break;
            case "Flip": TurnArrows(c, ink); break;
            // Kinds are matched case-sensitively; an unlisted one stops the drawing instead of
            // leaving an empty disc.
            default: throw new ArgumentException($"no pictogram for power-up '{kind}'");
        }
    }

    /// <summary>Half the answers gone: a disc with one half solid and the other only outlined.</summary>
    private static void Half(SKCanvas c, Ink ink)
    {
        using var body = ink.Fill();
        using var left = new SKPath();
        left.AddArc(new SKRect(16, 16, 84, 84), 90, 180);
        left.Close();
        c.Save();
        // The shift puts the flat edge at x = 47. The outlined half moves right, so its flat
        // stroke starts at 53 + 3 - 3.5 = 52.5 and a gap of 5.5 remains.
        c.Translate(-3, 0);
        c.DrawPath(left, body);
        c.Restore();
        using var ring = ink.Stroke(7);
        using var right = new SKPath();
        // Radius 30.5 plus half the stroke of 7 gives 34, the solid half's radius; the later shift
        // by (3, -3) brings the arc's centre from (53, 53) up to height 50.
        right.AddArc(new SKRect(22.5f, 22.5f, 83.5f, 83.5f), -90, 180);
        c.Save();
        c.Translate(3, -3);
        c.DrawPath(right, ring);
        c.DrawLine(53, 22.5f, 53, 83.5f, ring);
        c.Restore();
    }

    private static void Snowflake(SKCanvas c, Ink ink)
    {
        using var arm = ink.Stroke(7);
        using var twig = ink.Stroke(5.5f);
        for (var i = 0; i < 6; i++)
        {
            c.Save();
            c.RotateDegrees(i * 60, 50, 50);
            c.DrawLine(50, 50, 50, 13, arm);
            c.DrawLine(50, 27, 40, 18, twig);
            c.DrawLine(50, 27, 60, 18, twig);
            c.DrawLine(50, 38, 43, 33, twig);
            c.DrawLine(50, 38, 57, 33, twig);
            c.Restore();
        }
        using var hub = ink.Fill();
        c.DrawCircle(50, 50, 8, hub);
    }

    private static void TwoChecks(SKCanvas c, Ink ink)
    {
        using var back = ink.Stroke(10);
        using var gap = ink.CutStroke(20);
        using var front = ink.Stroke(10);
        using var check = new SKPath();
        check.MoveTo(0, 0); check.LineTo(14, 14); check.LineTo(40, -14);
        c.Save();
        c.Translate(30, 38);
        c.DrawPath(check, back);
        c.Restore();
        c.Save();
        c.Translate(24, 60);
        // The 20 wide cut stroke must come between the two checks: it clears 5 units on either
        // side of the front one where it crosses the back one.
        c.DrawPath(check, gap);
        c.DrawPath(check, front);
        c.Restore();
    }

    private static void Bolt(SKCanvas c, Ink ink)
    {
        using var body = ink.Fill();
        using var round = ink.Stroke(4);
        using var bolt = Shade.Polygon([new(58, 10), new(24, 56), new(46, 56), new(38, 90), new(76, 40), new(53, 40), new(64, 10)]);
        c.DrawPath(bolt, body);
        c.DrawPath(bolt, round);
    }

    private static void TurnArrows(SKCanvas c, Ink ink)
    {
        using var arc = ink.Stroke(8);
        using var head = ink.Fill();
        var box = new SKRect(20, 20, 80, 80);
        // Two arcs half a turn apart, each sweeping 130°, leave 50° between them for the arrow
        // heads.
        foreach (var start in new[] { -70f, 110f })
        {
            using var path = new SKPath();
            path.AddArc(box, start, 130);
            c.DrawPath(path, arc);
            // For start = -70 the arc ends at 60°, so tip is about (65, 76). The tangent points
            // along the sweep and puts the arrow's point 13 units further on, near (53.7, 82.5).
            var end = (start + 130) * MathF.PI / 180;
            var tip = new SKPoint(50 + 30 * MathF.Cos(end), 50 + 30 * MathF.Sin(end));
            var tangent = new SKPoint(-MathF.Sin(end), MathF.Cos(end));
            var normal = new SKPoint(MathF.Cos(end), MathF.Sin(end));
            using var arrow = Shade.Polygon(
            [
                new(tip.X + tangent.X * 13, tip.Y + tangent.Y * 13),
                new(tip.X + normal.X * 12 - tangent.X * 3, tip.Y + normal.Y * 12 - tangent.Y * 3),
                new(tip.X - normal.X * 12 - tangent.X * 3, tip.Y - normal.Y * 12 - tangent.Y * 3),
            ]);
            c.DrawPath(arrow, head);
            using var soft = ink.Stroke(3);
            c.DrawPath(arrow, soft);
        }
    }
}
