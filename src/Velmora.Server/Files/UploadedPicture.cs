using System.Runtime.InteropServices;
using SkiaSharp;

namespace Velmora.Server.Files;

/// <summary>
/// What an uploaded file is, judged by its bytes alone: a PNG or JPEG picture that decodes completely. The name and
/// the content type the client sent say nothing, so neither is asked. <see cref="Content"/> is the picture drawn anew
/// from its pixels: every other player downloads it, and a phone photo's metadata (GPS position, camera serial, time)
/// must not travel with it, so nothing of the sent file but its pixels is kept.
/// </summary>
public sealed record UploadedPicture(string ContentType, string Extension, int Width, int Height, byte[] Content)
{
    /// <summary>High enough that a second generation of an avatar is not told from the first.</summary>
    public const int JpegQuality = 90;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    /// <summary>
    /// The picture encoded again in its own format, standing the way its orientation tag said; null when the bytes are no
    /// PNG or JPEG, do not decode, or are larger than <paramref name="maxSide"/>.
    /// </summary>
    public static UploadedPicture? Inspect(byte[] bytes, int maxSide)
    {
        var (format, type, extension) = bytes.AsSpan().StartsWith(PngSignature) ? (SKEncodedImageFormat.Png, "image/png", ".png")
            : bytes.AsSpan().StartsWith(JpegSignature) ? (SKEncodedImageFormat.Jpeg, "image/jpeg", ".jpg")
            : (default(SKEncodedImageFormat?), "", "");
        if (format is null) return null;

        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.EncodedFormat != format) return null;
        var info = codec.Info;
        // the side limit comes before decoding: a few kilobytes may claim a picture of gigapixels
        if (info.Width <= 0 || info.Height <= 0 || info.Width > maxSide || info.Height > maxSide) return null;

        // unpremultiplied and in the file's own colour space, so a PNG's pixels come back out exactly as they went in
        var alpha = format == SKEncodedImageFormat.Jpeg || info.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul;
        using var decoded = new SKBitmap(new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, alpha, info.ColorSpace));
        // a truncated file decodes partly (IncompleteInput); only a whole picture is taken
        if (codec.GetPixels(decoded.Info, decoded.GetPixels()) != SKCodecResult.Success) return null;

        using var turned = Orient(decoded, codec.EncodedOrigin);
        var upright = turned ?? decoded;
        using var pixmap = upright.PeekPixels();
        using var encoded = format == SKEncodedImageFormat.Png
            ? pixmap.Encode(SKPngEncoderOptions.Default)
            : pixmap.Encode(new SKJpegEncoderOptions(JpegQuality, SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore));
        if (encoded is null) return null;
        return new UploadedPicture(type, extension, upright.Width, upright.Height, encoded.ToArray());
    }

    /// <summary>
    /// The pixels turned and mirrored the way the orientation tag asks. The tag goes with the metadata, so the stored picture
    /// has to stand upright by its pixels alone. Moving whole pixels rather than drawing keeps this exact. Null when the
    /// picture stands as it is.
    /// </summary>
    private static SKBitmap? Orient(SKBitmap source, SKEncodedOrigin origin)
    {
        if (origin is SKEncodedOrigin.TopLeft || !Enum.IsDefined(origin)) return null;
        var (w, h) = (source.Width, source.Height);
        var swaps = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        var result = new SKBitmap(source.Info.WithSize(swaps ? h : w, swaps ? w : h));

        var from = MemoryMarshal.Cast<byte, uint>(source.GetPixelSpan());
        var to = MemoryMarshal.Cast<byte, uint>(result.GetPixelSpan());
        var (fromStride, toStride) = (source.RowBytes / 4, result.RowBytes / 4);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // where the pixel at (x, y) of the file is seen
            var (tx, ty) = origin switch
            {
                SKEncodedOrigin.TopRight => (w - 1 - x, y),
                SKEncodedOrigin.BottomRight => (w - 1 - x, h - 1 - y),
                SKEncodedOrigin.BottomLeft => (x, h - 1 - y),
                SKEncodedOrigin.LeftTop => (y, x),
                SKEncodedOrigin.RightTop => (h - 1 - y, x),
                SKEncodedOrigin.RightBottom => (h - 1 - y, w - 1 - x),
                _ => (y, w - 1 - x),                           // LeftBottom
            };
            to[ty * toStride + tx] = from[y * fromStride + x];
        }
        return result;
    }
}
