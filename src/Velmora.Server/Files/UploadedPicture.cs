using SkiaSharp;

namespace Velmora.Server.Files;

/// <summary>
/// What an uploaded file is, judged by its bytes alone: a PNG or JPEG picture that decodes completely. The name and
/// the content type the client sent say nothing, so neither is asked.
/// </summary>
public sealed record UploadedPicture(string ContentType, string Extension, int Width, int Height)
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    /// <summary>The picture, or null when the bytes are no PNG or JPEG, do not decode, or are larger than <paramref name="maxSide"/>.</summary>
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

        using var bitmap = new SKBitmap(new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // a truncated file decodes partly (IncompleteInput); only a whole picture is taken
        return codec.GetPixels(bitmap.Info, bitmap.GetPixels()) == SKCodecResult.Success
            ? new UploadedPicture(type, extension, info.Width, info.Height)
            : null;
    }
}
