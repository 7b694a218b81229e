/*
 * Decides whether an ID token proves a user name, answering with the provider's identity or null.
 * Verify first reads the token unchecked, only to learn which issuer and key id it names, then has
 * the library validate it against that issuer's settings and keys. Each refusal passes through
 * Refuse, which logs a short reason, and Why derives that reason from the library's exception. The
 * constructor builds one ProviderKeys per configured provider, and they share the HttpClient that
 * Dispose closes.
 */
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Velmora.Server.Settings;

namespace Velmora.Server.Accounts.Oidc;

/// <summary>An identity the provider vouched for: its issuer and the subject ("sub").</summary>
public sealed record ProviderIdentity(string Issuer, string Subject);

/// <summary>
/// Checks an OpenID Connect ID token: signed by a key its provider publishes, issued by a
/// provider we trust for our client id, unexpired on our clock, and about the expected subject.
/// The token itself never reaches a log; only why it was refused.
/// </summary>
public sealed class IdTokenVerifier : IDisposable
{
    /// <summary>
    /// Counted in characters: a token of 16384 still goes on to parsing, one of 16385 is refused.
    /// </summary>
    private const int MaxTokenLength = 16 * 1024;

    // asymmetric only: a symmetric algorithm would check the signature against a public key as a shared secret
    private static readonly string[] Algorithms =
    [
        SecurityAlgorithms.RsaSha256, SecurityAlgorithms.RsaSha384, SecurityAlgorithms.RsaSha512,
        SecurityAlgorithms.RsaSsaPssSha256, SecurityAlgorithms.RsaSsaPssSha384, SecurityAlgorithms.RsaSsaPssSha512,
        SecurityAlgorithms.EcdsaSha256, SecurityAlgorithms.EcdsaSha384, SecurityAlgorithms.EcdsaSha512,
    ];

    private readonly OidcSettings settings;
    private readonly TimeProvider time;
    private readonly ILogger logger;
    private readonly HttpClient http;
    /// <summary>
    /// Issuers match character for character, so a different case or a trailing slash makes an
    /// unknown issuer. Filled in the constructor and only read afterwards, so concurrent Verify
    /// calls need no lock.
    /// </summary>
    private readonly Dictionary<string, (OidcProviderSettings Settings, ProviderKeys Keys)> byIssuer = new(StringComparer.Ordinal);
    /// <summary>
    /// Claims keep the names the token gives them; mapped, "sub" could come back under a claim-type
    /// URI and the lookup in Verify would miss it.
    /// </summary>
    private readonly JsonWebTokenHandler handler = new() { MapInboundClaims = false };

    public IdTokenVerifier(OidcSettings settings, TimeProvider time, ILogger<IdTokenVerifier> logger)
    {
        this.settings = settings;
        this.time = time;
        this.logger = logger;
        // ProviderKeys reads headers first, so this timeout ends once they arrive; its Fetch sets
        // the same limit over the whole load, bodies included.
        http = new HttpClient { Timeout = TimeSpan.FromSeconds(settings.FetchTimeoutSeconds), MaxResponseContentBufferSize = 1024 * 1024 };
        foreach (var (name, provider) in settings.Providers)
            byIssuer[provider.Issuer!] = (provider, new ProviderKeys(name, provider, settings, http, time, logger));
        if (settings.AllowOverrideVerification)
            logger.LogWarning("{Setting} is on: a client may sign in as any identity-provider account by its name alone",
                $"{OidcSettings.Section}:{nameof(OidcSettings.AllowOverrideVerification)}");
    }

    /// <summary>The identity the token proves for <paramref name="userName"/>, or null when it proves none.</summary>
    public async Task<ProviderIdentity?> Verify(string idToken, string userName, CancellationToken ct)
    {
        if (idToken.Length is 0 or > MaxTokenLength || !handler.CanReadToken(idToken)) return Refuse("it is no JWT");
        JsonWebToken unverified;
        try
        {
            // CanReadToken looks only at the token's shape, so one that passes may still fail to
            // decode here.
            unverified = handler.ReadJsonWebToken(idToken);
        }
        catch (ArgumentException)
        {
            return Refuse("it is no JWT");
        }
        // The issuer is still only a claim: it picks whose keys to try, and the signature check
        // settles it. The fallback is there because a null key makes the lookup throw.
        if (!byIssuer.TryGetValue(unverified.Issuer ?? "", out var provider)) return Refuse("its issuer is not trusted");

        var keys = await provider.Keys.For(unverified.Kid, ct);
        if (keys.Count == 0) return Refuse(string.IsNullOrEmpty(unverified.Kid) ? "no keys of its provider" : "its key id is unknown", provider.Keys.Name);

        // With a key id, the list already holds just the keys that match it; without one it holds
        // the provider's whole set, and each may be tried. Failures come back in the result's
        // Exception.
        var result = await handler.ValidateTokenAsync(idToken, new TokenValidationParameters
        {
            ValidIssuer = provider.Settings.Issuer,
            ValidAudience = provider.Settings.Audience,
            IssuerSigningKeys = keys,
            TryAllIssuerSigningKeys = string.IsNullOrEmpty(unverified.Kid),
            ValidAlgorithms = Algorithms,
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            RequireAudience = true,
            ValidateIssuer = true,
            ValidateAudience = true,
            ValidateLifetime = true,
            ValidateIssuerSigningKey = true,
            ClockSkew = TimeSpan.FromSeconds(settings.ClockSkewSeconds),
            // the library's own check reads the machine's clock; ours is the injected one
            LifetimeValidator = WithinLifetime,
            LogValidationExceptions = false,
            LogTokenId = false,
        });
        if (!result.IsValid) return Refuse(Why(result.Exception), provider.Keys.Name);

        // A "sub" that is not a string becomes null here and is refused like a missing one.
        var subject = result.Claims.TryGetValue("sub", out var sub) ? sub as string : null;
        if (string.IsNullOrEmpty(subject)) return Refuse("it has no subject", provider.Keys.Name);
        // the subject is the account's name; a token of one player must not sign in another
        if (!string.Equals(subject, userName.Trim(), StringComparison.Ordinal)) return Refuse("its subject is not the user name", provider.Keys.Name);
        return new ProviderIdentity(provider.Settings.Issuer!, subject);
    }

    /// <summary>
    /// Throws rather than returning false so that Why can tell the cases apart. It replaces the
    /// library's check and so applies the skew itself: with 60 seconds, a token valid from 12:00:00
    /// passes from 11:59:00, and one expiring at 12:00:00 is refused from 12:01:00.
    /// </summary>
    private bool WithinLifetime(DateTime? notBefore, DateTime? expires, SecurityToken token, TokenValidationParameters parameters)
    {
        var now = time.GetUtcNow().UtcDateTime;
        var skew = TimeSpan.FromSeconds(settings.ClockSkewSeconds);
        if (expires is not { } exp) throw new SecurityTokenNoExpirationException("the token has no expiry");
        if (notBefore is { } nbf && nbf > exp) throw new SecurityTokenInvalidLifetimeException("the token's lifetime is reversed");
        if (notBefore is { } start && now + skew < start) throw new SecurityTokenNotYetValidException("the token is not valid yet") { NotBefore = start };
        if (exp <= now - skew) throw new SecurityTokenExpiredException("the token has expired") { Expires = exp };
        return true;
    }

    private ProviderIdentity? Refuse(string why, string? provider = null)
    {
        logger.LogInformation("ID token refused{Provider}: {Reason}", provider is null ? "" : " (provider " + provider + ")", why);
        return null;
    }

    /// <summary>
    /// The key-not-found exception derives from the invalid-signature one, so its arm must come
    /// first.
    /// </summary>
    private static string Why(Exception? e) => e switch
    {
        SecurityTokenExpiredException => "it has expired",
        SecurityTokenNotYetValidException => "it is not valid yet",
        SecurityTokenNoExpirationException => "it has no expiry",
        SecurityTokenInvalidLifetimeException => "its lifetime is not valid",
        SecurityTokenInvalidAudienceException => "its audience is not this game",
        SecurityTokenInvalidIssuerException => "its issuer is not trusted",
        SecurityTokenInvalidAlgorithmException => "its algorithm is not accepted",
        SecurityTokenSignatureKeyNotFoundException => "its key id is unknown",
        SecurityTokenInvalidSignatureException => "its signature does not verify",
        _ => "it is malformed",
    };

    public void Dispose() => http.Dispose();
}
