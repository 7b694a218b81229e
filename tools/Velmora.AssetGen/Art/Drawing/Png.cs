/*
 * Runs a drawing callback on a fresh off-screen surface and returns the result as PNG bytes.
 */
using SkiaSharp;

namespace Velmora.AssetGen.Art.Drawing;

/// <summary>Renders on a CPU surface and encodes with fixed settings, so the bytes depend only on the drawing.</summary>
public static class Png
{
    public static byte[] Render(int width, int height, Action<SKCanvas> draw)
    {
        // The pixel format is named rather than left to the platform's default, which can differ
        // between machines.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"no {width}x{height} surface");
        var canvas = surface.Canvas;
        // Whatever the callback leaves undrawn stays transparent.
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        using var image = surface.Snapshot();
        return Encode(image);
    }

    public static byte[] Encode(SKImage image)
    {
        // Only an image whose pixels lie in CPU memory can be peeked at; otherwise the result is
        // null and this throws.
        using var pixmap = image.PeekPixels() ?? throw new InvalidOperationException("image has no pixels");
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException("PNG encoding failed");
        // Copies the bytes out, because data is released on return.
        return data.ToArray();
    }
}
