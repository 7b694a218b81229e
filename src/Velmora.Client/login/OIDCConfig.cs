using Velmora.Client.Backend;

namespace Velmora.Client.SignIn;

/// <summary>
/// The identity provider a build signs in at, from the packaged configuration's "oidcProduction" or
/// "oidcAcceptance" section; each value is empty when the section does not name it.
/// </summary>
public sealed record OIDCConfig
{
    /// <summary>The response type of the one flow a loopback redirect can receive: authorization code with PKCE.</summary>
    public const string CodeResponseType = "code";

    /// <summary>The provider's end-session address; when set, a sign-in signs the provider's previous player out first.</summary>
    public string LogoutUrl { get; init; } = "";

    /// <summary>The provider's authorization endpoint.</summary>
    public string ProviderBaseUrl { get; init; } = "";

    /// <summary>Where the browser comes back: an http address on a loopback IP; without a port, a free one is taken at each sign-in.</summary>
    public string RedirectUrl { get; init; } = "";

    public string ClientID { get; init; } = "";
    public string ResponseType { get; init; } = "";
    public string Scope { get; init; } = "";

    /// <summary>The provider's token endpoint, where the authorization code is exchanged for the ID token.</summary>
    public string TokenUrl { get; init; } = "";

    public static OIDCConfig From(IReadOnlyDictionary<string, string> section) => new()
    {
        LogoutUrl = section.GetValueOrDefault(nameof(LogoutUrl), ""),
        ProviderBaseUrl = section.GetValueOrDefault(nameof(ProviderBaseUrl), ""),
        RedirectUrl = section.GetValueOrDefault(nameof(RedirectUrl), ""),
        ClientID = section.GetValueOrDefault(nameof(ClientID), ""),
        ResponseType = section.GetValueOrDefault(nameof(ResponseType), ""),
        Scope = section.GetValueOrDefault(nameof(Scope), ""),
        TokenUrl = section.GetValueOrDefault(nameof(TokenUrl), ""),
    };

    /// <summary>The section the build's configuration selects.</summary>
    public static OIDCConfig FromPackagedConfig() => From(Config.instance.GetOIDCConfig());

    /// <summary>
    /// Why a sign-in cannot start with these values, or null. The authorization code and its
    /// verifier travel to the provider's addresses, so those are https (plain http only to this
    /// machine); the browser can only come back to a listener of ours on a loopback address.
    /// </summary>
    public string? Problem()
    {
        if (ResponseType != CodeResponseType)
            return $"ResponseType is '{ResponseType}': only '{CodeResponseType}' comes back to the game through the system browser";
        if (ClientID.Length == 0) return "no ClientID";
        if (Scope.Split(' ', StringSplitOptions.RemoveEmptyEntries) is var scopes && !scopes.Contains("openid"))
            return $"Scope '{Scope}' does not ask for 'openid'";
        if (!IsProviderAddress(ProviderBaseUrl)) return $"ProviderBaseUrl '{ProviderBaseUrl}' is no https address";
        if (!IsProviderAddress(TokenUrl)) return $"TokenUrl '{TokenUrl}' is no https address";
        if (LogoutUrl.Length > 0 && !IsProviderAddress(LogoutUrl)) return $"LogoutUrl '{LogoutUrl}' is no https address";
        if (LoopbackRedirect() is null) return $"RedirectUrl '{RedirectUrl}' is no http address on a loopback IP (such as http://127.0.0.1/oidc/callback)";
        return null;
    }

    /// <summary>The redirect address when it names a loopback IP over http; null otherwise.</summary>
    public Uri? LoopbackRedirect() =>
        Uri.TryCreate(RedirectUrl, UriKind.Absolute, out var address) && address.Scheme == Uri.UriSchemeHttp
        && address.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 && address.IsLoopback
        && address.Query.Length == 0 && address.Fragment.Length == 0
            ? address
            : null;

    private static bool IsProviderAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var address)
        && (address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback));
}
