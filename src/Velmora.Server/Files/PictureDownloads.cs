using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Velmora.Server.Challenges;

namespace Velmora.Server.Files;

/// <summary>
/// The content's pictures by short code over plain HTTP. They are public (every player gets the same
/// questions), so the address is simply the code under <see cref="PathPrefix"/>; the code is checked to be a
/// plain name before it comes near the file system.
/// </summary>
public sealed class PictureDownloads(BattleContent content, ServiceAddress address)
{
    public const string PathPrefix = "/downloads/";

    /// <summary>The setting with the address clients reach this service at, for nodes behind a proxy.</summary>
    public const string PublicBaseUrlSetting = ServiceAddress.PublicBaseUrlSetting;

    /// <summary>The picture's file, or null for a code that names no picture.</summary>
    public FileInfo? Find(string? shortCode) =>
        content.Library?.PictureFile(shortCode) is { } path && File.Exists(path) ? new FileInfo(path) : null;

    public string UrlOf(string shortCode) => address.Of(PathPrefix + Uri.EscapeDataString(shortCode));

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapGet(PathPrefix + "{shortCode}", (string shortCode, PictureDownloads pictures) =>
            pictures.Find(shortCode) is { } file
                ? Results.File(file.FullName, "image/png", lastModified: file.LastWriteTimeUtc)
                : Results.NotFound());
}
