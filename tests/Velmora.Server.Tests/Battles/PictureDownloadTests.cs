/*
 * Checks that a picture in the content folder can be fetched in two steps: a request turns its
 * short code into a size and a url, and an ordinary HTTP GET on that url returns the bytes. The
 * test works on a private copy of the content library with one known picture added, and Dispose
 * removes that copy.
 */
using System.Text.Json.Nodes;
using Velmora.Content;
using Velmora.Server.Content;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Battles;

public sealed class PictureDownloadTests : IDisposable
{
    private static readonly byte[] Picture = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5, 6, 7, 8];
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-content-").FullName;

    /// <summary>The content folder with one more picture, so the test does not depend on which pictures the questions use.</summary>
    private LibraryContent ContentWithPicture()
    {
        // Copying comes first, so the extra picture is written to the temporary folder and never
        // into the default library.
        CopyFolder(ContentLibrary.DefaultDirectory, folder);
        Directory.CreateDirectory(Path.Combine(folder, "pictures"));
        File.WriteAllBytes(Path.Combine(folder, "pictures", "test_picture-1.png"), Picture);
        return new LibraryContent(ContentLibrary.Load(folder, ContentLoadMode.AllowShortTopics));
    }

    [Fact]
    public async Task A_picture_is_downloaded_by_its_short_code_and_other_codes_name_nothing()
    {
        // Built before the service starts, because the picture has to be in the folder when the
        // library is loaded.
        var content = ContentWithPicture();
        await using var service = await Service.Run(o => o.Content = content);
        await using var ann = await service.NewGamer("ann");

        var answer = await ann.Client.Ask(".GetDownloadableRequest", new JsonObject { ["shortCode"] = "test_picture-1" });
        Assert.Null(answer.Error());
        Assert.Equal(Picture.Length, (long)answer["size"]!);
        using var http = new HttpClient();
        var download = await http.GetAsync((string)answer["url"]!);
        Assert.Equal("image/png", download.Content.Headers.ContentType?.MediaType);
        Assert.Equal(Picture, await download.Content.ReadAsByteArrayAsync());

        // A code must be the bare name: a path, a file extension or an empty code is refused just
        // like an unknown picture.
        foreach (var code in new[] { "no_such_picture", "../velmora.db", "pictures/test_picture-1", "test_picture-1.png", "" })
            Assert.Equal("""{"shortCode":"INVALID"}""",
                (await ann.Client.Ask(".GetDownloadableRequest", new JsonObject { ["shortCode"] = code })).Error());
        // The slash is percent-encoded so that the client does not resolve the dots itself and the
        // path reaches the server as written.
        foreach (var path in new[] { "downloads/no_such_picture", "downloads/..%2Fgame-rules", "downloads/%2E%2E%2Fgame-rules" })
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(new Uri(service.Server.BaseAddress, path))).StatusCode);
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are created before the files, since File.Copy does not create a missing target
        // folder.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
