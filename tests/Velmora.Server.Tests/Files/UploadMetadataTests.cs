/*
 * Sends pictures carrying metadata, transparency or a turn, and compares what the service stores
 * and serves with what was sent. Pictures builds the input and reads the segments, chunks and
 * pixels of the result; Served fetches an upload the way another player would. Each test that
 * relies on a planted block or tag first asserts that it can be read from the input, since
 * otherwise its absence from the output would mean nothing. PNG pixels are compared exactly, JPEG
 * colours only within a tolerance.
 */
using System.Text;
using System.Text.Json.Nodes;
using SkiaSharp;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Files;

/// <summary>What another player downloads of an upload: the pictures's pixels, none of the metadata it was sent with.</summary>
public class UploadMetadataTests
{
    [Fact]
    public async Task A_jpeg_with_gps_in_its_exif_block_is_stored_and_served_without_it_and_keeps_its_size()
    {
        await using var service = await Service.Run();
        await using var ann = await service.NewGamer("ann");
        await using var bob = await service.NewGamer("bob");
        var sent = Pictures.WithExif(Pictures.Jpeg(64));
        Assert.Contains((byte)0xE1, Pictures.JpegMarkers(sent));          // the block is where decoders look for it
        Assert.Equal(64, Pictures.Decode(sent).Width);

        var uploadId = await ann.Upload(sent);
        var (size, served) = await Served(bob, uploadId);

        // The size announced with the address has to be that of the re-encoded bytes, not of the
        // file sent.
        Assert.Equal(served.Length, size);
        Assert.Equal(served, await service.Server.Store.Uploads.Content(uploadId, CancellationToken.None));
        Assert.Equal(0xD8, served[1]);
        Assert.DoesNotContain((byte)0xE1, Pictures.JpegMarkers(served));
        // The marker list ends at the scan data, so the whole file is also searched for the EXIF
        // name and the camera's make.
        Assert.Equal(-1, IndexOf(served, "Exif"u8.ToArray()));
        Assert.Equal(-1, IndexOf(served, Encoding.ASCII.GetBytes(Pictures.CameraMake)));
        var (width, height, _) = Pictures.Decode(served);
        Assert.Equal((64, 64), (width, height));
        Assert.Equal("image/jpeg", (await service.Server.Store.Uploads.Find(uploadId, CancellationToken.None))!.ContentType);
    }

    [Fact]
    public async Task A_png_loses_its_text_chunk_and_not_a_single_pixel()
    {
        await using var service = await Service.Run();
        await using var ann = await service.NewGamer("ann");
        await using var bob = await service.NewGamer("bob");
        var plain = Pictures.Png(80);
        var sent = Pictures.WithText(plain, "Comment", "taken at home, 51.5N 0.1W");
        Assert.Contains("tEXt", Pictures.PngChunks(sent));

        var (size, served) = await Served(bob, await ann.Upload(sent));

        Assert.Equal(served.Length, size);
        var chunks = Pictures.PngChunks(served);
        Assert.Equal(("IHDR", "IEND"), (chunks[0], chunks[^1]));
        // Besides the planted tEXt, no other chunk that can carry text, EXIF data or a time may
        // appear.
        Assert.DoesNotContain(chunks, c => c is "tEXt" or "zTXt" or "iTXt" or "eXIf" or "tIME");
        Assert.Equal(-1, IndexOf(served, "51.5N"u8.ToArray()));
        // The comparison is with the picture before the text chunk was added, and it covers width
        // and height too.
        Assert.Equal(Pictures.Decode(plain), Pictures.Decode(served), PixelsEqual);
    }

    [Fact]
    public async Task A_png_with_see_through_pixels_keeps_them_exactly()
    {
        await using var service = await Service.Run();
        await using var ann = await service.NewGamer("ann");
        using var bitmap = new SKBitmap(new SKImageInfo(16, 16, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // The alpha 1 + x + y * 16 gives each of the 256 pixels its own value: 1 at the top left,
        // 255 at x = 14, y = 15, and 256 at the last pixel, which the cast to byte wraps to 0.
        // Nearly transparent pixels are the ones that lose colour when a picture passes through
        // premultiplied form.
        for (var y = 0; y < 16; y++)
        for (var x = 0; x < 16; x++)
            bitmap.SetPixel(x, y, new SKColor((byte)(x * 16), (byte)(y * 16), 200, (byte)(1 + x + y * 16)));
        var sent = bitmap.Encode(SKEncodedImageFormat.Png, 100).ToArray();

        var uploadId = await ann.Upload(sent);

        var stored = (await service.Server.Store.Uploads.Content(uploadId, CancellationToken.None))!;
        Assert.Equal(Pictures.Decode(sent), Pictures.Decode(stored), PixelsEqual);
    }

    [Theory]
    [InlineData((ushort)6)]
    [InlineData((ushort)8)]
    public async Task A_photo_tagged_as_turned_is_stored_standing_the_way_it_is_seen(ushort orientation)
    {
        await using var service = await Service.Run();
        await using var ann = await service.NewGamer("ann");
        await using var bob = await service.NewGamer("bob");
        // 40 wide, 20 high: red on the left, blue on the right, as the sensor saw it
        var sent = Pictures.WithExif(Pictures.HalvesJpeg(40, 20), orientation);
        // Makes sure the decoder sees the tag in the input, so that TopLeft in the output comes
        // from the service's work.
        using (var codec = SKCodec.Create(SKData.CreateCopy(sent)))
            Assert.Equal((SKEncodedOrigin)orientation, codec.EncodedOrigin);

        var (_, served) = await Served(bob, await ann.Upload(sent));

        using (var codec = SKCodec.Create(SKData.CreateCopy(served)))
            Assert.Equal(SKEncodedOrigin.TopLeft, codec.EncodedOrigin);
        var (width, height, pixels) = Pictures.Decode(served);
        // A quarter turn either way swaps the sides, 40 by 20 becoming 20 by 40.
        Assert.Equal((20, 40), (width, height));
        // turned a quarter clockwise (6) the left side is on top; a quarter the other way (8) it is at the bottom
        var (top, bottom) = (Pixel(pixels, width, 10, 5), Pixel(pixels, width, 10, 34));
        // After the turn the colours meet at row 20. The points read, rows 5 and 34, lie well away
        // from it, where JPEG compression does not blend the two.
        var (expectedTop, expectedBottom) = orientation == 6 ? (SKColors.Red, SKColors.Blue) : (SKColors.Blue, SKColors.Red);
        Assert.True(Near(top, expectedTop), $"top {top}");
        Assert.True(Near(bottom, expectedBottom), $"bottom {bottom}");
    }

    /// <summary>
    /// Asks for the address as the viewer and downloads from it without any login, returning the
    /// announced size beside the bytes so that a test can compare them.
    /// </summary>
    private static async Task<(long Size, byte[] Content)> Served(Gamer viewer, string uploadId)
    {
        var answer = await viewer.Client.Ask(".GetUploadedRequest", new JsonObject { ["uploadId"] = uploadId });
        Assert.Null(answer.Error());
        using var http = new HttpClient();
        return ((long)answer["size"]!, await http.GetByteArrayAsync((string)answer["url"]!));
    }

    /// <summary>
    /// Arrays inside a tuple compare by reference by default, so the bytes are compared here. The
    /// constant hash keeps the rule that equal values have equal hashes.
    /// </summary>
    private static readonly EqualityComparer<(int, int, byte[])> PixelsEqual = EqualityComparer<(int, int, byte[])>.Create(
        (a, b) => a.Item1 == b.Item1 && a.Item2 == b.Item2 && a.Item3.AsSpan().SequenceEqual(b.Item3), _ => 0);

    /// <summary>
    /// Rows follow one another with four bytes a pixel: x = 10, y = 5 at width 20 starts at (5 * 20
    /// + 10) * 4 = 440.
    /// </summary>
    private static SKColor Pixel(byte[] rgba, int width, int x, int y)
    {
        var at = (y * width + x) * 4;
        return new SKColor(rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]);
    }

    /// <summary>
    /// JPEG is lossy, so each channel may be off by up to 39. Red and blue differ by 255 in two
    /// channels and cannot be mixed up. Alpha is not compared.
    /// </summary>
    private static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) < 40 && Math.Abs(a.Green - b.Green) < 40 && Math.Abs(a.Blue - b.Blue) < 40;

    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);
}
