/*
 * Takes avatars through the service end to end: a player uploads a picture, selects it by its
 * upload id, and another player looks that id up and asks for an address to download it from. The
 * first test does this across two nodes started on one database, once for each database kind; the
 * second uses a single node and checks which ids a selection refuses. The steps build on each
 * other, since an id exists only once its upload is confirmed. Error() gives null for a request
 * that went through and the JSON text of the refusal otherwise.
 */
using System.Net;
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Files;

public class AvatarTests
{
    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task An_avatar_one_player_uploaded_is_downloaded_by_another_on_another_node_through_the_address_the_service_gives(string database)
    {
        await using var db = await ServiceDatabase.Create(database);
        await using var nodeA = await db.Start();
        await using var nodeB = await db.Start();
        await using var ann = await nodeA.NewGamer("ann");
        await using var bob = await nodeB.NewGamer("bob");
        var picture = Pictures.Png(96);
        var uploadId = await ann.Upload(picture);
        Assert.Null((await ann.SelectAvatar(uploadId)).Error());

        // Bob is connected to the other node, so he can see Ann's choice only if it got there from
        // the node she made it on.
        var seen = await bob.Client.Event("GetPlayerScriptData", new JsonObject { ["userIds"] = Json.Strings(ann.Id) });
        Assert.Equal(uploadId, (string?)seen.Data()[ann.Id]!["avatarFileId"]);
        var answer = await bob.Client.Ask(".GetUploadedRequest", new JsonObject { ["uploadId"] = uploadId });
        Assert.Null(answer.Error());
        var url = (string)answer["url"]!;
        Assert.DoesNotContain(uploadId, url);       // the public id does not lead to the file by itself

        using var http = new HttpClient();
        using var download = await http.GetAsync(url);
        Assert.Equal("image/png", download.Content.Headers.ContentType?.MediaType);
        // stored re-encoded, pixel for pixel the picture sent, and the size handed out is that of what is served
        var served = await download.Content.ReadAsByteArrayAsync();
        Assert.Equal(served.Length, (long)answer["size"]!);
        Assert.Equal(Pictures.Decode(picture).Pixels, Pictures.Decode(served).Pixels);

        // Four changed characters at the end of the address are enough for a plain 404.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(url[..^4] + "AAAA")).StatusCode);
        // The id keeps its leading U and its length, so it is refused for naming no upload and not
        // for its form.
        Assert.Equal("""{"uploadId":"INVALID"}""",
            (await bob.Client.Ask(".GetUploadedRequest", new JsonObject { ["uploadId"] = "U" + uploadId[1..^2] + "00" })).Error());
    }

    [Fact]
    public async Task A_player_cannot_take_another_players_upload_or_an_unknown_one_as_avatar()
    {
        await using var service = await Service.Run();
        await using var ann = await service.NewGamer("ann");
        await using var bob = await service.NewGamer("bob");
        var annsPicture = await ann.Upload(Pictures.Png());
        var bobsPicture = await bob.Upload(Pictures.Jpeg());
        Assert.Null((await bob.SelectAvatar(bobsPicture)).Error());

        // Bob already has a picture of his own selected, so the last check can tell that none of
        // the three refusals replaced or cleared it.
        Assert.Equal("""{"avatarFileId":"NOTAUTHORIZED"}""", (await bob.SelectAvatar(annsPicture)).Error());
        Assert.Equal("""{"avatarFileId":"INVALID"}""", (await bob.SelectAvatar("U0123456789")).Error());
        Assert.Equal("""{"avatarFileId":"REQUIRED"}""", (await bob.Client.Event("AvatarSelected")).Error());

        var data = (await bob.Client.Ask(".AccountDetailsRequest"))["scriptData"]!;
        Assert.Equal(bobsPicture, (string?)data["avatarFileId"]);
    }
}
