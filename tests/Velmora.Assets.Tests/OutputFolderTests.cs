/*
 * Writes two successive sets of files into one temporary folder and checks what the second write
 * leaves behind. A file missing from the second set must be gone, a file the writer never produced
 * must survive, and the manifest must list only the second set.
 */
using System.Text;
using Velmora.AssetGen.Generation;

namespace Velmora.Assets.Tests;

public sealed class OutputFolderTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmora-out-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the test spells that one out.
    /// </summary>
    private static GeneratedFile File(string path, string text) => new(path, Encoding.UTF8.GetBytes(text));

    [Fact]
    public void A_rerun_removes_what_it_no_longer_generates_and_keeps_other_peoples_files()
    {
        Directory.CreateDirectory(Path.Combine(root, "CustomerSpecific"));
        var config = Path.Combine(root, "CustomerSpecific", "config.xml");
        System.IO.File.WriteAllText(config, "<config/>");

        // old.png sits below the same folder as config.xml, so a cleanup that deleted all of
        // CustomerSpecific would be caught.
        OutputFolder.Write(root, [File("CustomerSpecific/Common/old.png", "a"), File("Sounds/33.wav", "b")]);
        OutputFolder.Write(root, [File("Sounds/33.wav", "c")]);

        Assert.False(System.IO.File.Exists(Path.Combine(root, "CustomerSpecific", "Common", "old.png")));
        Assert.Equal("c", System.IO.File.ReadAllText(Path.Combine(root, "Sounds", "33.wav")));
        Assert.Equal("<config/>", System.IO.File.ReadAllText(config));
        Assert.Equal(["Sounds/33.wav"], OutputFolder.ReadManifest(root));
    }
}
