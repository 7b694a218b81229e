/*
 * Checks how resource paths without an extension are turned into files below one root folder. The
 * constructor lays out a small tree of real files in a temporary folder and opens the store on its
 * assets subfolder; xUnit builds a new instance for each case, so tree and log start afresh. The
 * tests separate two kinds of failure: a missing file gives null silently, a refused path gives
 * null with a warning.
 */
using Velmora.Engine.Services;
using Velmora.Engine.Services.Assets;

namespace Velmora.Engine.Tests.Services;

public sealed class FileAssetStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly RecordingLog log = new();
    private readonly FileAssetStore assets;

    public FileAssetStoreTests()
    {
        var root = folder.File("assets");
        Write(root, "CustomerSpecific/config.xml", "<config/>");
        // The same name with two extensions, so that only the asked kind can decide which file is
        // opened.
        Write(root, "CustomerSpecific/palette.json", "{}");
        Write(root, "CustomerSpecific/palette.png", "png");
        Write(root, "Sounds/33.ogg", "ogg");
        Write(root, "Sounds/33.wav", "wav");
        Write(root, "Sounds/PersonalSounds/annaberg.wav", "anna");
        Write(root, "Sounds/PersonalSounds/bobby.ogg", "bob");
        Write(root, "Sounds/PersonalSounds/notes.txt", "not a clip");
        // Lies beside the assets folder and not in it, so "../secret" points towards a file that
        // really exists.
        Write(folder.Path, "secret.txt", "outside");
        assets = new FileAssetStore(root, log);
    }

    public void Dispose() => folder.Dispose();

    private static void Write(string root, string relative, string content)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }

    /// <summary>
    /// Sounds/33 exists as .ogg and .wav, and the .ogg wins. The Bobby case shows that letter case
    /// is ignored in folders and file names, and the last case that a full name with its extension
    /// works too.
    /// </summary>
    [Theory]
    [InlineData("CustomerSpecific/config", AssetKind.Text, "<config/>")]
    [InlineData("CustomerSpecific/palette", AssetKind.Text, "{}")]
    [InlineData("CustomerSpecific/palette", AssetKind.Picture, "png")]
    [InlineData("Sounds/33", AssetKind.Audio, "ogg")]
    [InlineData("sounds/PERSONALSOUNDS/Bobby", AssetKind.Audio, "bob")]
    [InlineData("CustomerSpecific/config.xml", AssetKind.Any, "<config/>")]
    public void A_path_without_extension_finds_the_file_of_its_kind(string path, AssetKind kind, string content)
    {
        using var stream = assets.Open(path, kind);
        Assert.NotNull(stream);
        Assert.Equal(content, new StreamReader(stream).ReadToEnd());
    }

    [Fact]
    public void A_missing_resource_is_null_without_complaint()
    {
        Assert.Null(assets.LoadText("CustomerSpecific/nothing"));
        // The name exists, but only as audio, so asking for a picture counts as missing.
        Assert.Null(assets.Open("Sounds/33", AssetKind.Picture));
        Assert.Null(assets.LoadBytes("Nowhere/at/all"));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Sounds/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("..\\secret")]
    [InlineData("C:/secret")]
    [InlineData("Sounds//33")]
    [InlineData("")]
    public void A_path_that_could_leave_the_folder_is_refused(string path)
    {
        Assert.Null(assets.LoadText(path));
        // The single warning is what tells a refusal from a missing file, which logs nothing.
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// The trailing slash is accepted, the extensions are cut off so that the results can be passed
    /// to Open, and notes.txt is left out because it is not audio.
    /// </summary>
    [Fact]
    public void A_folder_lists_the_clips_inside_it_in_name_order() =>
        Assert.Equal(["Sounds/PersonalSounds/annaberg", "Sounds/PersonalSounds/bobby"],
            assets.List("Sounds/PersonalSounds/", AssetKind.Audio));

    [Fact]
    public void Listing_outside_the_folder_is_refused() =>
        Assert.Empty(assets.List("..", AssetKind.Any));
}
