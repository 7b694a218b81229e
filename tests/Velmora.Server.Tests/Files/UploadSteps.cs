using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Files;

/// <summary>What a client does to upload a file: ask for an address, then POST a multipart form with the field "file".</summary>
internal static class UploadSteps
{
    public static async Task<string> UploadAddress(this Gamer g)
    {
        var answer = await g.Client.Ask(".GetUploadUrlRequest");
        Assert.Null(answer.Error());
        return (string)answer["url"]!;
    }

    public static async Task<HttpStatusCode> Post(string url, byte[] file, string fileName = "picture.png", string field = "file")
    {
        using var http = new HttpClient();
        using var form = new MultipartFormDataContent();
        var content = new ByteArrayContent(file);
        content.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        form.Add(content, field, fileName);
        using var response = await http.PostAsync(url, form);
        return response.StatusCode;
    }

    /// <summary>Uploads a file as the avatar client does and waits for the service's confirmation; the upload id.</summary>
    public static async Task<string> Upload(this Gamer g, byte[] file)
    {
        Assert.Equal(HttpStatusCode.OK, await Post(await g.UploadAddress(), file, g.Id + ".png"));
        var message = await g.Pushed(".UploadCompleteMessage");
        return (string)message["uploadId"]!;
    }

    public static Task<JsonObject> SelectAvatar(this Gamer g, string uploadId) =>
        g.Client.Event("AvatarSelected", new JsonObject { ["avatarFileId"] = uploadId });
}
