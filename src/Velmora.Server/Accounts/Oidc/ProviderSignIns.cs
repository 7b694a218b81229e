using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Accounts.Oidc;

/// <summary>What a sign-in's script data proves about the identity provider's subject.</summary>
public enum ProofKind
{
    /// <summary>It carries no ID token and no honoured override: an ordinary name-and-password sign-in.</summary>
    None,
    /// <summary>It carries an ID token that does not hold: the sign-in is refused.</summary>
    Refused,
    /// <summary>It carries a valid ID token for the user name.</summary>
    Verified,
    /// <summary>It asks to skip verification and the operator allows that.</summary>
    Overridden,
}

public sealed record ProviderProof(ProofKind Kind, ProviderIdentity? Identity = null)
{
    public static readonly ProviderProof None = new(ProofKind.None);
    public static readonly ProviderProof Refused = new(ProofKind.Refused);
    public static readonly ProviderProof Overridden = new(ProofKind.Overridden);

    /// <summary>The request speaks for a provider's subject (valid or not), so the password is not what decides.</summary>
    public bool Claimed => Kind != ProofKind.None;
}

/// <summary>
/// Identity-provider accounts: created by a registration with a valid ID token (or an honoured
/// override) and then signed in only with a token for their subject. The mark lives where a
/// password hash would, so such an account has no password at all: "oidc:" and the issuer it is
/// bound to (empty until a verified token binds it, for accounts made through the override).
/// Hashes are Base64 and never hold a colon.
/// </summary>
public sealed class ProviderSignIns(IdTokenVerifier verifier, OidcSettings settings, IStore store, ILogger<ProviderSignIns> logger)
{
    public const string IdTokenKey = "idToken";
    public const string OverrideKey = "overrideVerification";
    private const string MarkPrefix = "oidc:";

    public static string Mark(string? issuer) => MarkPrefix + issuer;

    public static bool IsProviderAccount(AccountRecord? account) => account?.PasswordHash?.StartsWith(MarkPrefix, StringComparison.Ordinal) == true;

    private static string BoundIssuer(AccountRecord account) => account.PasswordHash![MarkPrefix.Length..];

    /// <summary>
    /// Reads "idToken" and "overrideVerification" from the script data. A token is always checked,
    /// override or not; the override stands in only for a missing token, and only where the
    /// operator allows it. Elsewhere the flag is ignored: the request is then an ordinary
    /// name-and-password one, which an identity-provider account refuses anyway.
    /// </summary>
    public async Task<ProviderProof> Prove(JsonObject? scriptData, string userName, CancellationToken ct)
    {
        var token = scriptData?[IdTokenKey];
        if (token is not null)
        {
            if (token.GetValueKind() != JsonValueKind.String) return ProviderProof.Refused;
            return await verifier.Verify(token.GetValue<string>(), userName, ct) is { } identity
                ? new ProviderProof(ProofKind.Verified, identity)
                : ProviderProof.Refused;
        }
        if (scriptData?[OverrideKey] is { } flag && flag.GetValueKind() == JsonValueKind.True)
        {
            if (settings.AllowOverrideVerification) return ProviderProof.Overridden;
            logger.LogInformation("overrideVerification ignored: the setting {Setting} is off",
                $"{OidcSettings.Section}:{nameof(OidcSettings.AllowOverrideVerification)}");
        }
        return ProviderProof.None;
    }

    /// <summary>
    /// Whether the proof (with the password check's outcome) signs the account in. An account
    /// made before tokens were checked, with a password, needs both the token and its password,
    /// and is then bound to the token's issuer: from then on the password alone no longer does.
    /// </summary>
    public async Task<bool> Admits(AccountRecord account, ProviderProof proof, bool passwordMatches, CancellationToken ct)
    {
        // user names compare without regard to letter case, subjects exactly: "Alice" is not "alice"'s
        if (proof.Kind == ProofKind.Verified && !string.Equals(account.UserName, proof.Identity!.Subject, StringComparison.Ordinal)) return false;
        switch (proof.Kind)
        {
            case ProofKind.None:
                return passwordMatches && !IsProviderAccount(account);
            case ProofKind.Overridden:
                return IsProviderAccount(account) || passwordMatches;
            case ProofKind.Verified when IsProviderAccount(account):
                var bound = BoundIssuer(account);
                if (bound.Length == 0) await store.Accounts.UpdatePasswordHash(account.Id, Mark(proof.Identity!.Issuer), ct);
                else if (!string.Equals(bound, proof.Identity!.Issuer, StringComparison.Ordinal)) return false;
                return true;
            case ProofKind.Verified when passwordMatches:
                await store.Accounts.UpdatePasswordHash(account.Id, Mark(proof.Identity!.Issuer), ct);
                return true;
            default:
                return false;
        }
    }
}
