using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;

namespace Velmora.Server.Files;

/// <summary>The address clients reach this service at, for the file addresses handed out over the socket.</summary>
public sealed class ServiceAddress(IServer server, IConfiguration configuration)
{
    /// <summary>The setting with the address clients reach this service at ("https://play.example.org/"), for nodes behind a proxy.</summary>
    public const string PublicBaseUrlSetting = "Files:PublicBaseUrl";

    /// <summary>An absolute address of <paramref name="path"/> ("downloads/x") on this service.</summary>
    public string Of(string path) => new Uri(BaseAddress(), path.TrimStart('/')).ToString();

    private Uri BaseAddress()
    {
        if (configuration[PublicBaseUrlSetting] is { Length: > 0 } configured) return new Uri(configured.TrimEnd('/') + "/");
        var address = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? "http://127.0.0.1/";
        // a wildcard binding names no host a client could use; the loopback one serves the embedded game
        var usable = address.Replace("://[::]", "://127.0.0.1").Replace("://0.0.0.0", "://127.0.0.1").Replace("://+", "://127.0.0.1")
            .Replace("://*", "://127.0.0.1");
        return new Uri(usable.TrimEnd('/') + "/");
    }
}
