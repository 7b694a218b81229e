/*
 * Checks how a profile picture is found, read, cropped and shrunk, from the listing of a folder to
 * the split of rows between workers. Most pictures come from Gradient, which writes each pixel's
 * column and row into its colours, so a test can tell from a result which source pixel it holds.
 * Png encodes the same gradient into file bytes for the reading and listing tests. Tests that need
 * real files put them in a temporary folder of their own.
 */
using Velmora.Client.Screens.Hub.Profile;

namespace Velmora.Client.Tests.Hub;

/// <summary>The avatar's pixels: what a picked file may be, the square crop, the shrink to at most 250 × 250.</summary>
public sealed class AvatarPictureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files, and Dispose
    /// removes the folder after it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-avatar-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void With_eight_processors_and_250_rows_seven_workers_take_31_rows_and_the_caller_the_last_33()
    {
        var parts = TextureResize.Partition(8, 250);

        // 250 / 8 rounds down to 31; seven parts cover rows 0 to 216, and the last takes the
        // remainder, 217 up to but not including 250. With fewer rows than processors there is one
        // part per row, so none is empty.
        Assert.Equal(8, parts.Count);
        Assert.All(parts.Take(7), p => Assert.Equal(31, p.End - p.Start));
        Assert.Equal((217, 250), parts[^1]);
        Assert.Equal([(0, 1), (1, 2), (2, 3)], TextureResize.Partition(8, 3));
        Assert.Equal([(0, 5)], TextureResize.Partition(1, 5));
    }

    /// <summary>
    /// 251 and 250 sit on either side of the limit: the first must shrink by one pixel, the second
    /// must keep its size.
    /// </summary>
    [Theory]
    [InlineData(1000, 600, 600, 250)]
    [InlineData(1000, 600, 200, 200)]
    [InlineData(251, 251, 251, 250)]
    [InlineData(250, 300, 250, 250)]
    public async Task A_crop_larger_than_250_is_shrunk_to_250_and_a_smaller_one_is_kept(int width, int height, int crop, int saved)
    {
        var picture = Gradient(width, height);

        var shrunk = await AvatarChange.Shrink(picture.CropSquare(0, 0, crop));

        Assert.Equal((saved, saved), (shrunk.Width, shrunk.Height));
    }

    [Fact]
    public void Nearest_neighbour_takes_each_target_pixel_from_the_source_pixel_under_it()
    {
        // 4 × 4 with each pixel's red = its column, green = its row
        var picture = Gradient(4, 4);

        var half = TextureResize.Point(picture, 2, 2);

        // Halving 4 to 2 steps two source pixels per target pixel, so only columns and rows 0 and
        // 2 remain, unblended.
        Assert.Equal([(0, 0), (2, 0), (0, 2), (2, 2)], Pixels(half).Select(p => (p.R, p.G)));
    }

    [Fact]
    public void The_crop_is_the_square_asked_for_held_inside_the_picture()
    {
        var picture = Gradient(10, 6);

        var inside = picture.CropSquare(3, 1, 4);
        // A square of 4 at (8, 5) would leave the 10 × 6 picture, so its corner moves back to (10
        // - 4, 6 - 4) = (6, 2).
        var beyond = picture.CropSquare(8, 5, 4);

        Assert.Equal((3, 1), (Pixels(inside)[0].R, Pixels(inside)[0].G));
        Assert.Equal((4, 4), (inside.Width, inside.Height));
        Assert.Equal((6, 2), (Pixels(beyond)[0].R, Pixels(beyond)[0].G));
    }

    [Fact]
    public void A_picture_file_is_read_and_decoded()
    {
        // Unequal sides make swapped width and height show up.
        var path = Path.Combine(folder, "me.png");
        File.WriteAllBytes(path, Png(3, 2));

        var picture = AvatarPicture.Read(path);

        Assert.Equal((3, 2), (picture.Width, picture.Height));
    }

    [Theory]
    [InlineData("notes.png", "not a picture at all")]
    [InlineData("script.sh", "#!/bin/sh\nrm -rf /\n")]
    [InlineData("empty.jpg", "")]
    public void A_file_that_is_no_picture_is_refused_whatever_its_name(string name, string content)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, content);

        Assert.Throws<InvalidDataException>(() => AvatarPicture.Read(path));
    }

    [Fact]
    public void A_huge_file_a_folder_and_a_missing_file_are_refused_before_anything_is_decoded()
    {
        var huge = Path.Combine(folder, "huge.png");
        // SetLength gives the file its size without content being written, one byte over the
        // limit.
        using (var stream = File.Create(huge)) stream.SetLength(AvatarPicture.MaxFileBytes + 1);

        Assert.Throws<InvalidDataException>(() => AvatarPicture.Read(huge));
        Assert.Throws<InvalidDataException>(() => AvatarPicture.Read(folder));
        Assert.Throws<InvalidDataException>(() => AvatarPicture.Read(Path.Combine(folder, "gone.png")));
        // A path may not contain a null character; this too must surface as InvalidDataException,
        // like the other refusals.
        Assert.Throws<InvalidDataException>(() => AvatarPicture.Read("\0"));
    }

    [Fact]
    public void A_small_file_that_claims_an_enormous_size_is_refused_by_its_header()
    {
        var bytes = Png(1, 1);
        // the header's width and height: 100 000 × 100 000 pixels (the checksum no longer matches either)
        WriteBigEndian(bytes, 16, 100_000);
        // In a PNG the width starts at byte 16 and the height at byte 20, both big-endian.
        WriteBigEndian(bytes, 20, 100_000);

        var error = Assert.Throws<InvalidDataException>(() => AvatarPicture.Decode(bytes, "claims.png"));
        Assert.Contains("claims.png", error.Message);
    }

    [Fact]
    public void The_picker_lists_the_pictures_of_a_folder_and_nothing_else()
    {
        File.WriteAllBytes(Path.Combine(folder, "a.png"), Png(1, 1));
        File.WriteAllBytes(Path.Combine(folder, "b.JPG"), Png(1, 1));
        File.WriteAllText(Path.Combine(folder, "c.txt"), "x");
        // A folder with a picture's extension must not be listed, while an upper-case extension
        // must still count.
        Directory.CreateDirectory(Path.Combine(folder, "d.png"));

        var listed = AvatarPicker.PicturesIn(folder).Select(Path.GetFileName).Order();

        Assert.Equal(["a.png", "b.JPG"], listed);
        Assert.Empty(AvatarPicker.PicturesIn(Path.Combine(folder, "nowhere")));
        Assert.Empty(AvatarPicker.PicturesIn(""));
    }

    internal static AvatarPicture Gradient(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Four bytes per pixel, row after row: in a picture 10 wide, (3, 1) starts at (10
                // + 3) * 4 = 52. The byte casts wrap at 256, so colours identify positions only
                // below that.
                var i = (y * width + x) * 4;
                rgba[i] = (byte)x; rgba[i + 1] = (byte)y; rgba[i + 2] = 0; rgba[i + 3] = 255;
            }
        return new AvatarPicture(width, height, rgba, "gradient");
    }

    internal static byte[] Png(int width, int height) => GameSparksKovel.PngEncoder.Encode(width, height, Gradient(width, height).Rgba);

    private static (byte R, byte G)[] Pixels(AvatarPicture picture) =>
        Enumerable.Range(0, picture.Width * picture.Height).Select(i => (picture.Rgba[i * 4], picture.Rgba[i * 4 + 1])).ToArray();

    private static void WriteBigEndian(byte[] bytes, int at, int value)
    {
        // Highest byte first: 100 000 becomes 0, 1, 134, 160.
        bytes[at] = (byte)(value >> 24); bytes[at + 1] = (byte)(value >> 16); bytes[at + 2] = (byte)(value >> 8); bytes[at + 3] = (byte)value;
    }
}
