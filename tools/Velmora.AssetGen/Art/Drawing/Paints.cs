/*
 * Builds the paints and gradient shaders the drawing code shares. A shader from Vertical,
 * Diagonal, Radial or Metal goes into Fill or Stroke, and the new paint is the caller's to
 * dispose. Shaders are placed in canvas coordinates when they are made, not fitted to the shape
 * drawn later. Metal begins and ends its sweep on the same tone, so no seam shows where the circle
 * closes.
 */
using SkiaSharp;

namespace Velmora.AssetGen.Art.Drawing;

/// <summary>Paint shortcuts: everything is antialiased and dithered so gradients do not band.</summary>
public static class Paints
{
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, IsDither = true, Color = color, Style = SKPaintStyle.Fill };

    /// <summary>Full-screen fills pass <paramref name="dither"/> false: their gradients are gentle enough not to band, and undithered rows compress far better.</summary>
    public static SKPaint Fill(SKShader shader, bool dither = true) => new() { IsAntialias = true, IsDither = dither, Shader = shader, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps reach half the width beyond each end of an open line, so a 10-wide stroke is 10
    /// longer than its path.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true, IsDither = true, Color = color, Style = SKPaintStyle.Stroke,
        StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Stroke(SKShader shader, float width) => new()
    {
        IsAntialias = true, IsDither = true, Shader = shader, Style = SKPaintStyle.Stroke,
        StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// The colour depends on y alone: r sets where the gradient starts and ends but does not clip,
    /// and beyond it the end colours carry on.
    /// </summary>
    public static SKShader Vertical(SKRect r, SKColor top, SKColor bottom) =>
        SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), [top, bottom], SKShaderTileMode.Clamp);

    /// <summary>
    /// Colours and stops pair up by index, so both arrays need the same length, with stops rising
    /// from 0 to 1.
    /// </summary>
    public static SKShader Vertical(SKRect r, SKColor[] colors, float[] stops) =>
        SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), colors, stops, SKShaderTileMode.Clamp);

    /// <summary>
    /// Runs from the top left corner to the bottom right one, which puts the from colour on the
    /// side GemCutter's light comes from.
    /// </summary>
    public static SKShader Diagonal(SKRect r, SKColor from, SKColor to) =>
        SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom), [from, to], SKShaderTileMode.Clamp);

    /// <summary>
    /// Clamping repeats the outer colour beyond the radius, so a fade that must leave its
    /// surroundings untouched has to end at zero alpha.
    /// </summary>
    public static SKShader Radial(SKPoint center, float radius, SKColor inner, SKColor outer) =>
        SKShader.CreateRadialGradient(center, radius, [inner, outer], SKShaderTileMode.Clamp);

    public static SKShader Radial(SKPoint center, float radius, SKColor[] colors, float[] stops) =>
        SKShader.CreateRadialGradient(center, radius, colors, stops, SKShaderTileMode.Clamp);

    /// <summary>A metal look: light and dark bands swept around the centre.</summary>
    public static SKShader Metal(SKPoint center, SKColor baseColor) =>
        SKShader.CreateSweepGradient(center,
            [baseColor.Lighten(0.55f), baseColor.Darken(0.15f), baseColor.Lighten(0.3f), baseColor.Darken(0.3f),
             baseColor.Lighten(0.45f), baseColor.Darken(0.1f), baseColor.Lighten(0.55f)],
            [0f, 0.15f, 0.35f, 0.5f, 0.68f, 0.85f, 1f]);
}
