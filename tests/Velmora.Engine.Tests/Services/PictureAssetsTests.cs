/*
 * Loads textures through a file asset store from a temporary folder holding one valid PNG and one
 * text file posing as a PNG. Both failures give null, and the log tells them apart.
 */
using Velmora.Engine.Services;
using Velmora.Engine.Services.Assets;

namespace Velmora.Engine.Tests.Services;

public class PictureAssetsTests
{
    // A 1 × 1 PNG, one half-transparent white pixel.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8/5+hHgAHggJ/PchI7wAAAABJRU5ErkJggg==");

    [Fact]
    public void A_picture_loads_by_path_and_a_broken_one_is_logged_as_missing()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("CustomerSpecific"));
        File.WriteAllBytes(folder.File("CustomerSpecific/logo.png"), Png);
        File.WriteAllText(folder.File("CustomerSpecific/broken.png"), "not a picture");
        var log = new RecordingLog();
        var assets = new FileAssetStore(folder.Path, log);

        var logo = assets.LoadTexture("CustomerSpecific/logo", log);
        // The asset name is the path as requested, without the .png extension.
        Assert.Equal((1, 1, "CustomerSpecific/logo"), (logo!.Width, logo.Height, logo.Name));
        Assert.Null(assets.LoadTexture("CustomerSpecific/broken", log));
        Assert.Null(assets.LoadTexture("CustomerSpecific/none", log));
        // Two loads returned null but only one error is logged: the absent file is not reported as
        // an error.
        Assert.Single(log.Errors);
    }
}
