/*
 * Draws a faceted stone in layers, each over the one before: optional glow, shadow, one four-sided
 * facet per outline edge, the table, the edge lines and an optional sparkle. Shadow, lines and
 * sparkle scale with Span, the longer side of the outline's bounding box.
 */
using SkiaSharp;

namespace Velmora.AssetGen.Art.Drawing;

/// <summary>
/// Cuts a gem from an outline: a flat table in the middle and one facet per outline edge, each lit by
/// how much it faces the light (top left). Any convex outline gives a convincing stone.
/// </summary>
public static class GemCutter
{
    /// <summary>
    /// Unit length keeps the dot product with a unit direction within -1 to 1. Canvas y grows
    /// downwards, so the negative y points up.
    /// </summary>
    private static readonly SKPoint Light = Normalize(new SKPoint(-0.55f, -0.85f));

    /// <summary>
    /// table is the share of the outline's size that the flat top keeps, and glow is a blur amount,
    /// with 0 for none. The outline needs at least one point, since Average throws on an empty
    /// array.
    /// </summary>
    public static void Draw(SKCanvas c, SKPoint[] outline, SKColor color, float table = 0.55f, bool sparkle = true, float glow = 0)
    {
        var center = Centroid(outline);
        using var shape = Shade.Polygon(outline);
        if (glow > 0) Shade.Glow(c, shape, color.Lighten(0.4f).Alpha(0.8f), glow);
        Shade.DropShadow(c, shape, Span(outline) * 0.04f, Span(outline) * 0.04f, 0.35f);

        // Pulls each corner towards the centre, then lifts it by 3% of the span so the lower
        // facets look taller. With span 100, centre y 50 and table 0.55, a corner at y 100 lands
        // at 74.5 and one at y 0 at 19.5.
        var inner = outline.Select(p => new SKPoint(center.X + (p.X - center.X) * table, center.Y + (p.Y - center.Y) * table - Span(outline) * 0.03f)).ToArray();
        for (var i = 0; i < outline.Length; i++)
        {
            // Wraps round, so the last edge runs back to the first corner.
            var j = (i + 1) % outline.Length;
            // The direction from the centre to the middle of the edge serves as the facet's
            // outward normal.
            var mid = new SKPoint((outline[i].X + outline[j].X) / 2 - center.X, (outline[i].Y + outline[j].Y) / 2 - center.Y);
            var facing = Dot(Normalize(mid), Light);
            // Facing the light fully lightens by 0.65, edge-on by 0.15, and facing away fully
            // darkens by 0.38; the minus sign makes that amount positive.
            var tone = facing >= 0 ? color.Lighten(0.15f + 0.5f * facing) : color.Darken(-0.38f * facing);
            using var facet = Shade.Polygon([outline[i], outline[j], inner[j], inner[i]]);
            using var paint = Paints.Fill(tone);
            c.DrawPath(facet, paint);
            // Antialiased neighbours let a hairline of background through at their shared edge; a
            // thin stroke in the facet's own tone covers it.
            using var seam = Paints.Stroke(tone, 0.8f);
            c.DrawPath(facet, seam);
        }

        using var top = Shade.Polygon(inner);
        var tb = top.Bounds;
        using var tablePaint = Paints.Fill(Paints.Diagonal(tb, color.Lighten(0.45f), color.Lighten(0.05f)));
        c.DrawPath(top, tablePaint);

        var span = Span(outline);
        using var edge = Paints.Stroke(color.Darken(0.45f).Alpha(0.9f), Math.Max(1.2f, span * 0.025f));
        c.DrawPath(shape, edge);
        using var lines = Paints.Stroke(SKColors.White.Alpha(0.35f), Math.Max(0.8f, span * 0.01f));
        c.DrawPath(top, lines);

        if (sparkle)
        {
            var b = shape.Bounds;
            Sparkle(c, b.Left + b.Width * 0.34f, b.Top + b.Height * 0.3f, span * 0.16f, SKColors.White.Alpha(0.95f));
        }
    }

    public static void Sparkle(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var star = Shade.Star(x, y, r, r * 0.2f, 4);
        using var paint = Paints.Fill(color);
        c.DrawPath(star, paint);
        // Fades to the same colour at zero alpha, so the halo has no visible rim.
        using var dot = Paints.Fill(Paints.Radial(new SKPoint(x, y), r * 0.6f, color, color.WithAlpha(0)));
        c.DrawCircle(x, y, r * 0.6f, dot);
    }

    /// <summary>
    /// The mean of the corners, not of the area: corners crowded on one side pull the centre
    /// towards them.
    /// </summary>
    private static SKPoint Centroid(SKPoint[] pts) => new(pts.Average(p => p.X), pts.Average(p => p.Y));

    private static float Span(SKPoint[] pts) => Math.Max(pts.Max(p => p.X) - pts.Min(p => p.X), pts.Max(p => p.Y) - pts.Min(p => p.Y));

    private static SKPoint Normalize(SKPoint p)
    {
        var l = MathF.Sqrt(p.X * p.X + p.Y * p.Y);
        // A zero vector has no direction and is returned unchanged, which avoids dividing by zero
        // and gives a facing of 0.
        return l == 0 ? p : new SKPoint(p.X / l, p.Y / l);
    }

    private static float Dot(SKPoint a, SKPoint b) => a.X * b.X + a.Y * b.Y;
}
