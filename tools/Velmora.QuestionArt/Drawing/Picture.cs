using SkiaSharp;

namespace Velmora.QuestionArt.Drawing;

/// <summary>A picture drawn once into an RGBA surface and encoded as PNG; no fonts, no clock, no randomness from outside.</summary>
public static class Picture
{
    public const int Width = 720;
    public const int Height = 480;

    public static byte[] Draw(int width, int height, Action<SKCanvas, SKRect> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        draw(canvas, new SKRect(0, 0, width, height));
        canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>The light card every question picture sits on, so pictures read the same on any screen colour.</summary>
    public static void Card(SKCanvas canvas, SKRect bounds)
    {
        using var paint = Fill(new SKColor(0xFA, 0xF7, 0xF2));
        canvas.DrawRoundRect(bounds, 36, 36, paint);
    }
}
