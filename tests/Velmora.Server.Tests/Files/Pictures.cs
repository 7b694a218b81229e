using SkiaSharp;

namespace Velmora.Server.Tests.Files;

/// <summary>Real pictures made on the spot, and files that only pretend to be pictures.</summary>
internal static class Pictures
{
    public static byte[] Png(int side = 64) => Encode(SKEncodedImageFormat.Png, side);

    public static byte[] Jpeg(int side = 64) => Encode(SKEncodedImageFormat.Jpeg, side);

    private static byte[] Encode(SKEncodedImageFormat format, int side)
    {
        using var bitmap = new SKBitmap(side, side);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Teal);
            canvas.DrawCircle(side / 2f, side / 2f, side / 3f, new SKPaint { Color = SKColors.Orange });
        }
        using var image = SKImage.FromBitmap(bitmap);
        return image.Encode(format, 90).ToArray();
    }

    /// <summary>A picture of the given format in name only: its own bytes, made into something else.</summary>
    public static byte[] Fake(string kind) => kind switch
    {
        "text" => "<svg xmlns=\"http://www.w3.org/2000/svg\"/>"u8.ToArray(),
        "gif" => [(byte)'G', (byte)'I', (byte)'F', (byte)'8', (byte)'9', (byte)'a', 1, 0, 1, 0, 0, 0, 0],
        "png-signature-only" => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5, 6, 7, 8],
        "truncated-png" => Png(256)[..300],
        "jpeg-signature-only" => [0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10, 1, 2, 3, 4],
        "empty" => [],
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>A valid PNG padded at its end to <paramref name="size"/> bytes (decoders stop at the end chunk).</summary>
    public static byte[] PngOfSize(int size)
    {
        var png = Png();
        var padded = new byte[size];
        png.CopyTo(padded, 0);
        return padded;
    }
}
