using System.Net.Http.Headers;

namespace Velmora.Engine.Services.Http;

/// <summary>The fields and files of a multipart/form-data POST, such as an avatar upload.</summary>
public sealed class MultipartForm
{
    private readonly List<Action<MultipartFormDataContent>> parts = [];

    /// <summary>Adds a text field.</summary>
    public MultipartForm AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        parts.Add(content => content.Add(new StringContent(value), Quote(name)));
        return this;
    }

    /// <summary>Adds a file field: "file", "avatar.png", "image/png", the bytes.</summary>
    public MultipartForm AddFile(string name, string fileName, string contentType, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentNullException.ThrowIfNull(bytes);
        var type = MediaTypeHeaderValue.Parse(contentType);
        parts.Add(content =>
        {
            var file = new ByteArrayContent(bytes);
            file.Headers.ContentType = type;
            content.Add(file, Quote(name), Quote(fileName));
        });
        return this;
    }

    internal MultipartFormDataContent Build()
    {
        var content = new MultipartFormDataContent();
        foreach (var part in parts) part(content);
        return content;
    }

    // Quoted names survive spaces and punctuation; a quote or line break in a name is dropped so it
    // cannot end the header early.
    private static string Quote(string value) =>
        "\"" + new string([.. value.Where(c => c != '"' && c != '\r' && c != '\n')]) + "\"";
}
