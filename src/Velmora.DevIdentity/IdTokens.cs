/*
 * Turns a redeemed grant into a signed JWT: the grant supplies the claims and audience, the caller
 * the issuer, the settings the lifetime and the shared key the signature.
 */
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Velmora.DevIdentity;

/// <summary>Signs the ID token of a redeemed grant: for its application ("aud"), with the nonce the application sent.</summary>
public sealed class IdTokens(SigningKey key, DevIdentitySettings settings, TimeProvider time)
{
    /// <summary>
    /// Keeps the handler from filling in missing times from the system clock, so times come only
    /// from the injected TimeProvider.
    /// </summary>
    private readonly JsonWebTokenHandler handler = new() { SetDefaultTimesOnTokenCreation = false };

    public TimeSpan Lifetime => TimeSpan.FromMinutes(settings.TokenLifetimeMinutes);

    public string For(Grant grant, string issuer)
    {
        // Read once, so iat and nbf agree and exp lies exactly Lifetime later: 3600 seconds at the
        // default 60 minutes.
        var now = time.GetUtcNow();
        // auth_time is when the player signed in, which can precede iat by as long as the code
        // waited.
        var claims = new Dictionary<string, object>
        {
            ["sub"] = grant.Subject,
            ["name"] = grant.Name,
            ["fullname"] = grant.Name,
            ["auth_time"] = grant.SignedInAt.ToUnixTimeSeconds(),
        };
        if (grant.Request.Nonce is { } nonce) claims["nonce"] = nonce;
        return handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer,
            Audience = grant.Request.ClientId,
            IssuedAt = now.UtcDateTime,
            NotBefore = now.UtcDateTime,
            Expires = (now + Lifetime).UtcDateTime,
            Claims = claims,
            SigningCredentials = key.Credentials,
        });
    }
}
