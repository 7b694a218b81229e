/*
 * Checks how path-based resource lookup reads a directory tree. One test loads known items from
 * the repository's assets; the other builds a small tree in a temporary folder, with real files
 * placed just above the root handed to the loader, and expects paths that climb out to yield
 * nothing. Both share a log that collects the loader's warnings.
 */
using Velmora.Client.Platform;
using Velmora.Client.Tests.Support;

namespace Velmora.Client.Tests.Platform;

public sealed class FileResourcesTests : IDisposable
{
    private readonly TestLog log = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder, and
    /// Dispose removes it with its contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-resources-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_packaged_texts_pictures_and_clips_load_by_path_without_extension()
    {
        IResources resources = new FileResources(Repository.Assets(), log);

        Assert.Contains("\"colors\"", resources.LoadText("CustomerSpecific/palette"));
        var button = resources.LoadSprite("CustomerSpecific/UI/button_primary_up");
        Assert.Equal((200, 136), (button!.Texture.Width, button.Texture.Height));
        Assert.Equal("Sounds/33", resources.LoadClip("Sounds/33")?.Name);
        Assert.Equal(["Sounds/PersonalSounds/ada", "Sounds/PersonalSounds/kit", "Sounds/PersonalSounds/max"],
            resources.ListClips("Sounds/PersonalSounds/"));
        Assert.Null(resources.LoadTexture("CustomerSpecific/UI/no_such_picture"));
        Assert.Null(resources.LoadClip("Sounds/no_such_clip"));
        // a text lookup never reads a picture or a clip of the same name
        Assert.Null(resources.LoadText("Sounds/33"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("inner/../../outside")]
    [InlineData("/tmp/outside")]
    public void A_path_that_leaves_the_folder_is_refused_for_every_kind(string path)
    {
        var root = Directory.CreateDirectory(Path.Combine(folder, "root")).FullName;
        Directory.CreateDirectory(Path.Combine(root, "inner"));
        // The two relative paths resolve to these files, so a null there comes from the refusal
        // and not from a missing file.
        File.WriteAllText(Path.Combine(folder, "outside.txt"), "secret");
        File.Copy(Path.Combine(Repository.Assets(), "Masks", "circle.png"), Path.Combine(folder, "outside.png"));
        File.Copy(Path.Combine(Repository.Assets(), "Sounds", "33.wav"), Path.Combine(folder, "outside.wav"));
        IResources resources = new FileResources(root, log);

        Assert.Null(resources.LoadText(path));
        Assert.Null(resources.LoadTexture(path));
        Assert.Null(resources.LoadClip(path));
        // Dropping the file name leaves the directory part, such as "../", because listing takes a
        // folder prefix.
        Assert.Empty(resources.ListClips(path.Replace("outside", "")));
        Assert.NotEmpty(log.Warnings);
    }
}
