using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;
using Velmora.Server.Settings;

namespace Velmora.Server.Accounts.Oidc;

/// <summary>
/// One provider's signing keys, from its discovery document (and the JWKS it points to) or from a
/// keys file. Kept for the keys' lifetime setting; fetched again sooner when a token names a key
/// id we do not know (the provider rotated its keys), but never twice within the minimum refresh
/// interval. A failed fetch keeps the keys we had.
/// </summary>
internal sealed class ProviderKeys(string name, OidcProviderSettings provider, OidcSettings settings, HttpClient http, TimeProvider time,
    ILogger logger)
{
    private const int MaxDocumentBytes = 512 * 1024;
    private readonly SemaphoreSlim fetching = new(1, 1);
    private IReadOnlyList<SecurityKey> keys = [];
    private DateTimeOffset? fetchedAt;
    private DateTimeOffset? attemptedAt;

    public string Name => name;

    /// <summary>The keys a token may be checked against: the one it names by id, or all when it names none.</summary>
    public async Task<IReadOnlyList<SecurityKey>> For(string? keyId, CancellationToken ct)
    {
        if (IsStale()) await Fetch(IsStale, ct);
        if (!string.IsNullOrEmpty(keyId) && Find(keyId).Count == 0) await Fetch(() => Find(keyId).Count == 0, ct);
        return string.IsNullOrEmpty(keyId) ? keys : Find(keyId);
    }

    private List<SecurityKey> Find(string keyId) => keys.Where(k => string.Equals(k.KeyId, keyId, StringComparison.Ordinal)).ToList();

    private bool IsStale() => fetchedAt is not { } at || time.GetUtcNow() - at >= TimeSpan.FromMinutes(settings.KeysLifetimeMinutes);

    private bool MayFetch() =>
        attemptedAt is not { } at || time.GetUtcNow() - at >= TimeSpan.FromSeconds(settings.KeysRefreshMinimumSeconds);

    private async Task Fetch(Func<bool> stillNeeded, CancellationToken ct)
    {
        await fetching.WaitAsync(ct);
        try
        {
            // another request may have fetched while this one waited
            if (!stillNeeded() || !MayFetch()) return;
            attemptedAt = time.GetUtcNow();
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(TimeSpan.FromSeconds(settings.FetchTimeoutSeconds));
            var fetched = await Load(timeout.Token);
            if (fetched.Count == 0) throw new InvalidDataException("the key set holds no signing key");
            keys = fetched;
            fetchedAt = time.GetUtcNow();
        }
        catch (Exception e) when (e is HttpRequestException or InvalidDataException or ArgumentException or IOException
            or UnauthorizedAccessException or System.Text.Json.JsonException
            || (e is OperationCanceledException && !ct.IsCancellationRequested))
        {
            logger.LogWarning("could not load the signing keys of identity provider {Provider} ({Problem}); keeping {Count} known keys",
                name, e is OperationCanceledException ? "timed out" : e.Message, keys.Count);
        }
        finally
        {
            fetching.Release();
        }
    }

    private async Task<IReadOnlyList<SecurityKey>> Load(CancellationToken ct)
    {
        if (!string.IsNullOrWhiteSpace(provider.KeysFile))
            return [.. new JsonWebKeySet(await File.ReadAllTextAsync(provider.KeysFile, ct)).GetSigningKeys()];

        var discovery = OpenIdConnectConfiguration.Create(await Get(new Uri(provider.Discovery!), ct));
        // a discovery document for another issuer would let that issuer's keys vouch for this one's tokens
        if (!string.Equals(discovery.Issuer, provider.Issuer, StringComparison.Ordinal))
            throw new InvalidDataException($"the discovery document names the issuer '{discovery.Issuer}'");
        if (!Uri.TryCreate(discovery.JwksUri, UriKind.Absolute, out var jwks) || !OidcSettingsValidation.IsSecureOrLoopback(jwks))
            throw new InvalidDataException($"the discovery document's jwks_uri is no https address ('{discovery.JwksUri}')");
        return [.. new JsonWebKeySet(await Get(jwks, ct)).GetSigningKeys()];
    }

    private async Task<string> Get(Uri address, CancellationToken ct)
    {
        using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, ct);
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"{address} answered {(int)response.StatusCode}");
        if (response.Content.Headers.ContentLength > MaxDocumentBytes) throw new InvalidDataException($"{address} is too large");
        var text = await response.Content.ReadAsStringAsync(ct);
        return text.Length > MaxDocumentBytes ? throw new InvalidDataException($"{address} is too large") : text;
    }
}
