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

    /// <summary>A JPEG whose left half is red and right half blue, as a camera writes it before any turn.</summary>
    public static byte[] HalvesJpeg(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Red);
            canvas.DrawRect(width / 2f, 0, width / 2f, height, new SKPaint { Color = SKColors.Blue });
        }
        using var image = SKImage.FromBitmap(bitmap);
        return image.Encode(SKEncodedImageFormat.Jpeg, 95).ToArray();
    }

    /// <summary>The camera's make a test JPEG carries in its EXIF block, to be looked for in what is served.</summary>
    public const string CameraMake = "VelmoraCam SN-4711";

    /// <summary>
    /// The JPEG with an APP1 "Exif" segment right after its start marker, as phones write them: the camera's make, the
    /// orientation tag when given, and a GPS block (51°30'N).
    /// </summary>
    public static byte[] WithExif(byte[] jpeg, ushort? orientation = null)
    {
        // a little-endian TIFF structure: IFD0 (make, orientation, GPS pointer), then the GPS IFD, then their values
        var tiff = new List<byte>();
        void U16(int v) { tiff.Add((byte)v); tiff.Add((byte)(v >> 8)); }
        void U32(long v) { for (var i = 0; i < 4; i++) tiff.Add((byte)(v >> (8 * i))); }
        var make = System.Text.Encoding.ASCII.GetBytes(CameraMake + "\0");
        var ifd0Entries = orientation is null ? 2 : 3;
        var ifd0Size = 2 + ifd0Entries * 12 + 4;
        const int gpsEntries = 2;
        var gpsOffset = 8 + ifd0Size;
        var gpsSize = 2 + gpsEntries * 12 + 4;
        var makeOffset = gpsOffset + gpsSize;
        var latitudeOffset = makeOffset + make.Length;

        tiff.AddRange("II"u8.ToArray()); U16(42); U32(8);
        U16(ifd0Entries);
        U16(0x010F); U16(2); U32(make.Length); U32(makeOffset);                   // Make, ASCII
        if (orientation is { } o) { U16(0x0112); U16(3); U32(1); U16(o); U16(0); } // Orientation, SHORT
        U16(0x8825); U16(4); U32(1); U32(gpsOffset);                               // GPSInfo, LONG
        U32(0);
        U16(gpsEntries);
        U16(0x0001); U16(2); U32(2); tiff.AddRange("N\0\0\0"u8.ToArray());       // GPSLatitudeRef
        U16(0x0002); U16(5); U32(3); U32(latitudeOffset);                          // GPSLatitude, 3 RATIONAL
        U32(0);
        tiff.AddRange(make);
        foreach (var (n, d) in new[] { (51, 1), (30, 1), (0, 1) }) { U32(n); U32(d); }

        var payload = "Exif\0\0"u8.ToArray().Concat(tiff).ToArray();
        var length = payload.Length + 2;
        byte[] segment = [0xFF, 0xE1, (byte)(length >> 8), (byte)length, .. payload];
        return [.. jpeg[..2], .. segment, .. jpeg[2..]];
    }

    /// <summary>The PNG with a tEXt chunk right after its header chunk.</summary>
    public static byte[] WithText(byte[] png, string keyword, string text)
    {
        var data = System.Text.Encoding.Latin1.GetBytes(keyword + "\0" + text);
        byte[] typeAndData = [.. "tEXt"u8.ToArray(), .. data];
        var crc = Crc32(typeAndData);
        byte[] chunk =
        [
            (byte)(data.Length >> 24), (byte)(data.Length >> 16), (byte)(data.Length >> 8), (byte)data.Length, .. typeAndData,
            (byte)(crc >> 24), (byte)(crc >> 16), (byte)(crc >> 8), (byte)crc,
        ];
        const int afterHeader = 8 + 4 + 4 + 13 + 4;
        return [.. png[..afterHeader], .. chunk, .. png[afterHeader..]];
    }

    /// <summary>The chunk types of a PNG in order.</summary>
    public static List<string> PngChunks(byte[] png)
    {
        var types = new List<string>();
        for (var at = 8; at + 8 <= png.Length;)
        {
            var length = (png[at] << 24) | (png[at + 1] << 16) | (png[at + 2] << 8) | png[at + 3];
            types.Add(System.Text.Encoding.ASCII.GetString(png, at + 4, 4));
            at += 12 + length;
        }
        return types;
    }

    /// <summary>The markers of a JPEG's segments before its scan data (0xE1 is APP1, where EXIF and XMP live).</summary>
    public static List<byte> JpegMarkers(byte[] jpeg)
    {
        var markers = new List<byte>();
        for (var at = 2; at + 4 <= jpeg.Length && jpeg[at] == 0xFF;)
        {
            var marker = jpeg[at + 1];
            markers.Add(marker);
            if (marker == 0xDA) break;
            at += 2 + ((jpeg[at + 2] << 8) | jpeg[at + 3]);
        }
        return markers;
    }

    /// <summary>The picture's pixels, unpremultiplied RGBA, and its size.</summary>
    public static (int Width, int Height, byte[] Pixels) Decode(byte[] file)
    {
        using var codec = SKCodec.Create(SKData.CreateCopy(file));
        Assert.NotNull(codec);
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, bitmap.GetPixels()));
        return (info.Width, info.Height, bitmap.GetPixelSpan().ToArray());
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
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
