using System.Net;
using Microsoft.IdentityModel.Tokens;

namespace Velmora.Server.Settings;

/// <summary>
/// The "Oidc" settings: the OpenID Connect providers whose ID tokens sign players in. Each
/// provider is named (Oidc:Providers:NAME:Issuer ...) so that a refusal at start says which one is
/// wrong.
/// </summary>
public sealed class OidcSettings
{
    public const string Section = "Oidc";

    public Dictionary<string, OidcProviderSettings> Providers { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Honour "overrideVerification": a client may then sign in as any identity-provider account
    /// by its name alone. For test deployments only; off, the flag is ignored.
    /// </summary>
    public bool AllowOverrideVerification { get; set; }

    /// <summary>How far the provider's clock may stray from ours when expiry and not-before are checked.</summary>
    public double ClockSkewSeconds { get; set; } = 60;

    /// <summary>How long fetched keys are used before they are fetched again.</summary>
    public double KeysLifetimeMinutes { get; set; } = 24 * 60;

    /// <summary>
    /// The least time between two fetches of a provider's keys, also when a token names a key id
    /// we do not know: a stream of made-up key ids must not turn into a stream of fetches.
    /// </summary>
    public double KeysRefreshMinimumSeconds { get; set; } = 60;

    /// <summary>How long a fetch of a provider's discovery document or keys may take.</summary>
    public double FetchTimeoutSeconds { get; set; } = 10;
}

public sealed class OidcProviderSettings
{
    /// <summary>The provider's issuer identifier, exactly as its tokens carry it in "iss".</summary>
    public string? Issuer { get; set; }

    /// <summary>This game's client id at the provider: the "aud" its tokens must carry.</summary>
    public string? Audience { get; set; }

    /// <summary>The provider's ".well-known/openid-configuration" address; its keys are fetched from there.</summary>
    public string? Discovery { get; set; }

    /// <summary>A JWKS file with the provider's keys, for deployments that cannot reach the provider.</summary>
    public string? KeysFile { get; set; }
}

internal static class OidcSettingsValidation
{
    public static IEnumerable<string> Problems(OidcSettings s)
    {
        const string at = OidcSettings.Section;
        if (s.ClockSkewSeconds is < 0 or > 600)
            yield return $"{at}:ClockSkewSeconds must lie between 0 and 600 (is {s.ClockSkewSeconds})";
        if (s.KeysLifetimeMinutes is < 1 or > 7 * 24 * 60)
            yield return $"{at}:KeysLifetimeMinutes must lie between 1 and a week (is {s.KeysLifetimeMinutes})";
        if (s.KeysRefreshMinimumSeconds is < 1 or > 24 * 3600)
            yield return $"{at}:KeysRefreshMinimumSeconds must lie between 1 and a day (is {s.KeysRefreshMinimumSeconds})";
        if (s.FetchTimeoutSeconds is < 1 or > 120)
            yield return $"{at}:FetchTimeoutSeconds must lie between 1 and 120 (is {s.FetchTimeoutSeconds})";

        var issuers = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, p) in s.Providers)
        {
            var key = $"{at}:Providers:{name}";
            if (string.IsNullOrWhiteSpace(p.Issuer))
                yield return $"{key}:Issuer is required";
            else if (!Uri.TryCreate(p.Issuer, UriKind.Absolute, out var issuer) || !IsSecureOrLoopback(issuer))
                yield return $"{key}:Issuer must be an https address (is '{p.Issuer}')";
            else if (!issuers.TryAdd(p.Issuer, name))
                yield return $"{key}:Issuer is the issuer of {at}:Providers:{issuers[p.Issuer]} too";
            if (string.IsNullOrWhiteSpace(p.Audience))
                yield return $"{key}:Audience is required (the game's client id at the provider)";

            var hasDiscovery = !string.IsNullOrWhiteSpace(p.Discovery);
            var hasFile = !string.IsNullOrWhiteSpace(p.KeysFile);
            if (hasDiscovery == hasFile)
                yield return $"{key} needs exactly one of Discovery and KeysFile";
            else if (hasDiscovery && (!Uri.TryCreate(p.Discovery, UriKind.Absolute, out var discovery) || !IsSecureOrLoopback(discovery)))
                yield return $"{key}:Discovery must be an https address (plain http only on this machine) (is '{p.Discovery}')";
            else if (hasFile && KeysFileProblem(p.KeysFile!) is { } problem)
                yield return $"{key}:KeysFile {problem}";
        }
    }

    /// <summary>Keys travel over https; plain http only to this machine, where nobody sits between.</summary>
    public static bool IsSecureOrLoopback(Uri address) =>
        address.Scheme == Uri.UriSchemeHttps
        || (address.Scheme == Uri.UriSchemeHttp && (address.IsLoopback || (IPAddress.TryParse(address.Host, out var ip) && IPAddress.IsLoopback(ip))));

    private static string? KeysFileProblem(string path)
    {
        if (!File.Exists(path)) return $"names no file ('{path}')";
        try
        {
            var keys = new JsonWebKeySet(File.ReadAllText(path));
            return keys.GetSigningKeys().Count == 0 ? $"holds no signing key ('{path}')" : null;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return $"is no JWKS file ('{path}': {e.GetType().Name})";
        }
    }
}
