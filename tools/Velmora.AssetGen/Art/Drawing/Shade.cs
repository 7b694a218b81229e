/*
 * Paints soft effects on a canvas and builds the closed paths they work on. Effects are drawn at
 * the moment of the call, so the caller sets the order: DropShadow and Glow before the shape that
 * covers their middle, Gloss and InnerRim after it. Save and Restore keep each shift or clip from
 * reaching later drawing. The path builders return a new path that the caller disposes.
 */
using SkiaSharp;

namespace Velmora.AssetGen.Art.Drawing;

/// <summary>The shared light model: light from above, soft cool shadows below, a glossy upper sheen.</summary>
public static class Shade
{
    /// <summary>
    /// dy moves only the shadow, downwards when positive; with 0 the blur spreads evenly round the
    /// shape.
    /// </summary>
    public static void DropShadow(SKCanvas canvas, SKPath path, float blur, float dy, float opacity)
    {
        using var paint = Paints.Fill(Palette.Shadow.Alpha(opacity));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        canvas.Save();
        canvas.Translate(0, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    public static void Glow(SKCanvas canvas, SKPath path, SKColor color, float blur)
    {
        using var paint = Paints.Fill(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        canvas.DrawPath(path, paint);
    }

    /// <summary>A sheen over the top part of a shape, clipped to it.</summary>
    public static void Gloss(SKCanvas canvas, SKPath shape, float strength = 0.35f, float cover = 0.5f)
    {
        var b = shape.Bounds;
        canvas.Save();
        // The sheen is a plain rectangle over the shape's bounds, so this clip is what gives it
        // the shape's outline.
        canvas.ClipPath(shape, antialias: true);
        // For a shape from y 20 to 120 with cover 0.5, the white fades out between y 20 and 70.
        using var paint = Paints.Fill(Paints.Vertical(new SKRect(b.Left, b.Top, b.Right, b.Top + b.Height * cover),
            SKColors.White.Alpha(strength), SKColors.White.Alpha(0)));
        canvas.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.Top + b.Height * cover), paint);
        canvas.Restore();
    }

    /// <summary>A thin darker line inside the edge, which keeps shapes crisp on light backgrounds.</summary>
    public static void InnerRim(SKCanvas canvas, SKPath shape, SKColor color, float width)
    {
        canvas.Save();
        canvas.ClipPath(shape, antialias: true);
        // A stroke is centred on the edge and the clip removes its outer half, so doubling leaves
        // the asked width inside: 3 becomes 6, of which 3 shows.
        using var paint = Paints.Stroke(color, width * 2);
        canvas.DrawPath(shape, paint);
        canvas.Restore();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    /// <summary>
    /// Closing joins the last point to the first, so callers do not repeat the first one.
    /// </summary>
    public static SKPath Polygon(IEnumerable<SKPoint> points)
    {
        var p = new SKPath();
        p.AddPoly(points.ToArray(), close: true);
        return p;
    }

    /// <summary>Regular polygon points, the first one straight up (rotated by <paramref name="turn"/> radians).</summary>
    public static SKPoint[] Regular(float cx, float cy, float r, int sides, float turn = 0)
    {
        var pts = new SKPoint[sides];
        for (var i = 0; i < sides; i++)
        {
            // Minus a quarter turn points straight up, and since y grows downwards, rising angles
            // run clockwise: four sides give up, right, down, left.
            var a = -MathF.PI / 2 + turn + i * 2 * MathF.PI / sides;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float turn = 0)
    {
        var pts = new SKPoint[points * 2];
        for (var i = 0; i < points * 2; i++)
        {
            // Even corners are tips and odd ones notches: four points give eight corners, 45
            // degrees apart.
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2 + turn + i * MathF.PI / points;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }
}
