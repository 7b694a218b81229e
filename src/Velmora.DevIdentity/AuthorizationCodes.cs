using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.IdentityModel.Tokens;

namespace Velmora.DevIdentity;

/// <summary>A player's sign-in waiting for the application to exchange its code.</summary>
public sealed record Grant(AuthorizationRequest Request, string Subject, string Name, DateTimeOffset SignedInAt, DateTimeOffset Expires);

/// <summary>
/// The codes handed out and not yet exchanged, in memory: each one is good once, for a short
/// while, and only together with the verifier of the PKCE challenge it was asked with.
/// </summary>
public sealed class AuthorizationCodes(DevIdentitySettings settings, TimeProvider time)
{
    private readonly ConcurrentDictionary<string, Grant> waiting = new(StringComparer.Ordinal);

    public string Issue(AuthorizationRequest request, string subject, string name)
    {
        var now = time.GetUtcNow();
        foreach (var (stale, grant) in waiting)
            if (grant.Expires <= now) waiting.TryRemove(stale, out _);
        var code = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));
        waiting[code] = new Grant(request, subject, name, now, now + TimeSpan.FromSeconds(settings.CodeLifetimeSeconds));
        return code;
    }

    /// <summary>The grant of the code, which is used up by asking, whatever the outcome; null for an unknown or expired code.</summary>
    public Grant? Redeem(string code) =>
        waiting.TryRemove(code, out var grant) && grant.Expires > time.GetUtcNow() ? grant : null;
}
