using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Velmora.Server.Challenges;

namespace Velmora.Server.Files;

/// <summary>
/// The content's pictures by short code over plain HTTP. They are public (every player gets the same
/// questions), so the address is simply the code under <see cref="PathPrefix"/>; the code is checked to be a
/// plain name before it comes near the file system.
/// </summary>
public sealed class PictureDownloads(BattleContent content, IServer server, IConfiguration configuration)
{
    public const string PathPrefix = "/downloads/";

    /// <summary>The setting with the address clients reach this service at ("https://play.example.org/"), for nodes behind a proxy.</summary>
    public const string PublicBaseUrlSetting = "Files:PublicBaseUrl";

    /// <summary>The picture's file, or null for a code that names no picture.</summary>
    public FileInfo? Find(string? shortCode) =>
        content.Library?.PictureFile(shortCode) is { } path && File.Exists(path) ? new FileInfo(path) : null;

    public string UrlOf(string shortCode) => new Uri(BaseAddress(), PathPrefix.TrimStart('/') + Uri.EscapeDataString(shortCode)).ToString();

    private Uri BaseAddress()
    {
        if (configuration[PublicBaseUrlSetting] is { Length: > 0 } configured) return new Uri(configured.TrimEnd('/') + "/");
        var address = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? "http://127.0.0.1/";
        // a wildcard binding names no host a client could use; the loopback one serves the embedded game
        var usable = address.Replace("://[::]", "://127.0.0.1").Replace("://0.0.0.0", "://127.0.0.1").Replace("://+", "://127.0.0.1")
            .Replace("://*", "://127.0.0.1");
        return new Uri(usable.TrimEnd('/') + "/");
    }

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapGet(PathPrefix + "{shortCode}", (string shortCode, PictureDownloads pictures) =>
            pictures.Find(shortCode) is { } file
                ? Results.File(file.FullName, "image/png", lastModified: file.LastWriteTimeUtc)
                : Results.NotFound());
}
