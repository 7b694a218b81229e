/*
 * Sends random pictures through PngEncoder and back through Texture.Decode, comparing
 * premultiplied pixels, and checks that a pixel array of the wrong length is refused. The size
 * seeds the random bytes, so a failing size fails on the same picture each run.
 */
using GameSparksKovel;
using Velmora.Engine.Drawing;

namespace Velmora.Client.Tests.Backend;

public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 9)]
    public void A_picture_encoded_for_upload_decodes_to_the_same_pixels(int width, int height)
    {
        var random = new Random(width * 31 + height);
        var straight = new byte[width * height * 4];
        random.NextBytes(straight);
        // Bytes 3, 19, 35 and so on are alphas, so every fourth pixel is opaque; at 1 x 1 that is
        // the only pixel.
        for (var i = 3; i < straight.Length; i += 16) straight[i] = 255;
        var picture = Texture.FromStraightAlpha(width, height, straight);

        var png = PngEncoder.FromPremultiplied(width, height, picture.PendingPixels!);
        var decoded = Texture.Decode(new MemoryStream(png));

        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        // premultiplying loses what a low alpha cannot hold; once premultiplied again the pixels agree
        Assert.Equal(picture.PendingPixels, decoded.PendingPixels);
    }

    /// <summary>
    /// Four pixels of four bytes need 16 bytes, so 15 is one short.
    /// </summary>
    [Fact]
    public void Pixels_that_do_not_match_the_size_are_refused() =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
}
