/*
 * Builds closed outlines from points on a circle and paints them with a soft shadow. Polygon and
 * Star return a new path that the caller must dispose, and DrawWithShadow only borrows the path it
 * is given.
 */
using SkiaSharp;

namespace Velmora.QuestionArt.Drawing;

/// <summary>Simple filled shapes for the counting and geometry pictures.</summary>
public static class Shapes
{
    public static readonly SKColor[] Bright =
    [
        new(0xE5, 0x48, 0x4D), new(0x2F, 0x80, 0xED), new(0x27, 0xAE, 0x60), new(0xF2, 0xA9, 0x00),
        new(0x9B, 0x51, 0xE0), new(0x00, 0xA8, 0xA8), new(0xF2, 0x6B, 0x1D),
    ];

    /// <summary>
    /// Since y grows downwards, the default rotation puts the first corner at the top and the rest
    /// follow clockwise; four sides therefore give a square standing on its corner.
    /// </summary>
    public static SKPath Polygon(float cx, float cy, float radius, int sides, float rotation = -MathF.PI / 2)
    {
        var path = new SKPath();
        for (var i = 0; i < sides; i++)
        {
            var a = rotation + i * 2 * MathF.PI / sides;
            var (x, y) = (cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        return path;
    }

    public static SKPath Star(float cx, float cy, float radius, float rotation = -MathF.PI / 2)
    {
        var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // Even points are tips and odd ones the notches between them, 36 degrees apart.
            var r = i % 2 == 0 ? radius : radius * 0.45f;
            var a = rotation + i * MathF.PI / 5;
            var (x, y) = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        return path;
    }

    public static void DrawWithShadow(SKCanvas canvas, SKPath path, SKColor colour)
    {
        using (var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 45), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
        {
            // Save and Restore confine the shift to the shadow, so the fill lands at the path's
            // own position.
            canvas.Save();
            canvas.Translate(2, 4);
            canvas.DrawPath(path, shadow);
            canvas.Restore();
        }
        using var fill = Picture.Fill(colour);
        canvas.DrawPath(path, fill);
    }
}
