using Velmora.Client;
using Velmora.Client.Platform;
using Velmora.Client.Util;
using Velmora.Engine.Drawing;
using Velmora.Engine.Services.Http;
using Velmora.Protocol.Files;

namespace GameSparksKovel;

/// <summary>
/// Pictures the service offers: it hands out an address, the bytes come with a plain HTTP GET that runs
/// in the background and settles on the main thread.
/// </summary>
public static partial class FileManager
{
    public enum Error { WrongFileTypeError = 0 }

    public enum DownloadTypes { Image = 0, String = 1 }

    /// <summary>The HTTP client of the downloads; made from the session's platform on first use, replaceable by tests.</summary>
    public static HttpTransfers http
    {
        get => ClientSession.Current.Transfers;
        set => ClientSession.Current.transfers = value;
    }

    private static Connection Connection => ServerManager.Adapter.connection;

    /// <summary>The download address of an uploaded file.</summary>
    public static Promise<string> GetUrlOfItem(string itemId) =>
        Connection.Send(new GetUploadedRequest { UploadId = itemId }).Then(answer => Absolute(answer.Url));

    /// <summary>Fetches and decodes a picture; an HTTP error rejects with its text ("HTTP 404 Not Found").</summary>
    public static Promise<Texture> DownloadImage(string url, string name = "")
    {
        var result = new Promise<Texture>();
        http.Get(url, answer =>
        {
            if (!answer.IsSuccess) { result.Reject(new HttpDownloadException(answer.Error!)); return; }
            try
            {
                using var body = new MemoryStream(answer.Body);
                result.Resolve(Texture.Decode(body, name.Length > 0 ? name : url));
            }
            catch (InvalidDataException e) { result.Reject(e); }
        });
        return result;
    }

    /// <summary>A question or answer picture by its short code; an unknown code rejects before any HTTP request.</summary>
    public static Promise<Texture> DownloadImageByShortCode(string shortCode) =>
        Connection.Send(new GetDownloadableRequest { ShortCode = shortCode })
            .Then(answer => DownloadImage(Absolute(answer.Url), shortCode));

    /// <summary>
    /// Addresses may come relative to the service (the service does not know the name it is reached by);
    /// they are taken against the address the client connected to.
    /// </summary>
    private static string Absolute(string? url)
    {
        if (string.IsNullOrEmpty(url)) throw new InvalidOperationException("The service gave no download address");
        if (Uri.TryCreate(url, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https") return absolute.ToString();
        var socket = ClientPlatform.Current.Backend.Settings?.ActiveAddress is { Length: > 0 } address
            ? new Uri(address)
            : throw new InvalidOperationException("No service address to resolve " + url + " against");
        var service = new UriBuilder(socket) { Scheme = socket.Scheme == "wss" ? "https" : "http", Path = "/", Query = "" }.Uri;
        return new Uri(service, url).ToString();
    }
}

/// <summary>A download that the HTTP server refused; the message is the HTTP error text.</summary>
public sealed class HttpDownloadException(string message) : Exception(message);
