/*
 * Runs the gallery in a real window host, saves one screenshot per size, then decodes each and
 * compares single pixels with the palette. Probe points are given in layout units, and
 * `AssertColorAt` converts them using the picture's scale. The files are read only after the host
 * has run and been disposed.
 */
using System.Numerics;
using StbImageSharp;
using Velmora.Engine.Mathematics;
using Velmora.Engine.MonoGame.Hosting;
using Velmora.Gallery;

namespace Velmora.Engine.Tests.Rendering;

// Renders the gallery through the real MonoGame host (one Game per test process, so both sizes
// come from one run) and checks that known widgets show their colours where the layout puts them.
public sealed class GalleryScreenshotTests
{
    [Fact]
    public void The_gallery_renders_its_widgets_in_place_at_half_and_full_reference_size()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("No display for the rendered gallery test: run the tests under xvfb-run -a -s \"-screen 0 1280x2000x24\" with ALSOFT_DRIVERS=null (scripts/test.sh does).");

        // A fresh folder name for each run keeps parallel or earlier runs from mixing their
        // pictures.
        var folder = Path.Combine(Path.GetTempPath(), "velmora-gallery-" + Guid.NewGuid().ToString("N"));
        var small = Path.Combine(folder, "gallery-540x960.png");
        var large = Path.Combine(folder, "gallery-1080x1920.png");
        using (var host = new MonoGameHost(new MonoGameHostOptions
        {
            Build = stage => GalleryScene.Build(stage),
            Screenshots = [new ScreenshotRequest(small, 540, 960), new ScreenshotRequest(large, 1080, 1920)],
            SettleFrames = 30,
        }))
        {
            host.Run();
        }

        foreach (var (path, scale) in new[] { (small, 0.5f), (large, 1f) })
        {
            var image = Decode(path);
            Assert.Equal((int)(1080 * scale), image.Width);
            Assert.Equal((int)(1920 * scale), image.Height);
            AssertColorAt(image, GalleryScene.PlayButtonProbe, scale, GalleryPalette.Accent, "the Play button");
            AssertColorAt(image, GalleryScene.CardProbe, scale, GalleryPalette.Card, "the controls card");
            AssertColorAt(image, GalleryScene.SkyProbe, scale, GalleryPalette.SkyTop, "the sky above the title");
        }
        // Reached only when the checks pass, so a failed run leaves its screenshots behind for
        // inspection.
        Directory.Delete(folder, recursive: true);
    }

    private static ImageResult Decode(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        using var stream = File.OpenRead(path);
        // Asking for RGBA gives four bytes per pixel whatever the PNG holds; the pixel index in
        // `AssertColorAt` relies on that.
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }

    // Layout units (y up) to the screenshot's pixels (y down); the canvas fills the picture.
    private static void AssertColorAt(ImageResult image, Vector2 world, float scale, Color expected, string what)
    {
        var x = (int)(world.X * scale);
        var y = (int)((1920 - world.Y) * scale);
        // World (540, 960) at scale 0.5 is pixel (270, 480), so its bytes start at (480 × 540 +
        // 270) × 4 = 1037880.
        var i = (y * image.Width + x) * 4;
        var actual = Color.FromBytes(image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        // The largest difference in one colour channel counts, and alpha is ignored; it must stay
        // below 16 steps of 255.
        var distance = MathF.Max(MathF.Abs(actual.R - expected.R), MathF.Max(MathF.Abs(actual.G - expected.G), MathF.Abs(actual.B - expected.B)));
        Assert.True(distance < 16 / 255f, $"{what} at pixel ({x}, {y}) of {image.Width}×{image.Height}: expected {expected.ToHex()}, got {actual.ToHex()}");
    }
}
