using Microsoft.Extensions.Configuration;

namespace Velmora.DevIdentity;

/// <summary>
/// The "DevIdentity" settings, from appsettings.json, VELMORA_DEVIDENTITY_ environment variables
/// (DevIdentity__SigningKeyFile) and the command line (--DevIdentity:SigningKeyFile=...).
/// </summary>
public sealed class DevIdentitySettings
{
    public const string Section = "DevIdentity";

    /// <summary>Where to listen: http on a loopback IP only ("http://127.0.0.1:5199"; port 0 takes a free one).</summary>
    public string Url { get; set; } = "http://127.0.0.1:5199";

    /// <summary>The PEM file of the RSA private key tokens are signed with (relative paths from the program's folder).</summary>
    public string? SigningKeyFile { get; set; }

    /// <summary>The applications that may sign players in here, by a name of the operator's choosing.</summary>
    public Dictionary<string, DevClient> Clients { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    public double TokenLifetimeMinutes { get; set; } = 60;

    /// <summary>How long an authorization code may wait for its exchange.</summary>
    public double CodeLifetimeSeconds { get; set; } = 60;

    /// <summary>Reads and checks the settings; <see cref="InvalidOperationException"/> names every bad one.</summary>
    public static DevIdentitySettings Load(IConfiguration configuration)
    {
        var settings = configuration.GetSection(Section).Get<DevIdentitySettings>() ?? new DevIdentitySettings();
        var problems = Problems(settings).ToList();
        if (problems.Count > 0) throw new InvalidOperationException("bad settings: " + string.Join("; ", problems));
        return settings;
    }

    /// <summary>The client registered with that id, or null.</summary>
    public DevClient? Client(string? clientId) =>
        clientId is null ? null : Clients.Values.FirstOrDefault(c => string.Equals(c.ClientId, clientId, StringComparison.Ordinal));

    private static IEnumerable<string> Problems(DevIdentitySettings s)
    {
        const string at = Section;
        if (!Uri.TryCreate(s.Url, UriKind.Absolute, out var url) || url.Scheme != Uri.UriSchemeHttp
            || url.HostNameType is not (UriHostNameType.IPv4 or UriHostNameType.IPv6) || !url.IsLoopback || url.AbsolutePath != "/")
            yield return $"{at}:Url must be an http address on a loopback IP such as http://127.0.0.1:5199 (is '{s.Url}')";
        if (string.IsNullOrWhiteSpace(s.SigningKeyFile))
            yield return $"{at}:SigningKeyFile is required (a PEM file with an RSA private key)";
        if (s.TokenLifetimeMinutes is < 1 or > 24 * 60)
            yield return $"{at}:TokenLifetimeMinutes must lie between 1 and a day (is {s.TokenLifetimeMinutes})";
        if (s.CodeLifetimeSeconds is < 5 or > 600)
            yield return $"{at}:CodeLifetimeSeconds must lie between 5 and 600 (is {s.CodeLifetimeSeconds})";
        if (s.Clients.Count == 0) yield return $"{at}:Clients names no client";
        foreach (var (name, client) in s.Clients)
        {
            if (string.IsNullOrWhiteSpace(client.ClientId)) yield return $"{at}:Clients:{name}:ClientId is required";
            if (client.RedirectUris.Count == 0) yield return $"{at}:Clients:{name}:RedirectUris names no address";
            foreach (var redirect in client.RedirectUris)
                if (!Uri.TryCreate(redirect, UriKind.Absolute, out var address) || address.Fragment.Length > 0)
                    yield return $"{at}:Clients:{name}:RedirectUris holds '{redirect}', which is no absolute address without a fragment";
        }
    }
}

/// <summary>An application that may sign players in: a public client (no secret), proving its codes with PKCE.</summary>
public sealed class DevClient
{
    public string? ClientId { get; set; }

    /// <summary>
    /// Where the browser may be sent back after a sign-in or a logout. A loopback address without
    /// a port admits every port of it, as native applications listen on whichever port is free.
    /// </summary>
    public List<string> RedirectUris { get; set; } = [];

    /// <summary>True when <paramref name="requested"/> is one of this client's redirect addresses.</summary>
    public bool Admits(string? requested)
    {
        if (!Uri.TryCreate(requested, UriKind.Absolute, out var asked) || asked.Fragment.Length > 0) return false;
        foreach (var text in RedirectUris)
        {
            var registered = new Uri(text);
            if (string.Equals(registered.AbsoluteUri, asked.AbsoluteUri, StringComparison.Ordinal)) return true;
            var anyPort = registered.IsDefaultPort && registered.Scheme == Uri.UriSchemeHttp
                && registered.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 && registered.IsLoopback;
            if (anyPort && asked.Scheme == registered.Scheme && asked.Host == registered.Host
                && asked.PathAndQuery == registered.PathAndQuery)
                return true;
        }
        return false;
    }
}
