using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Accounts;

/// <summary>
/// Sign-in tokens: 256 random bits, kept only as their SHA-256 hash, revocable, expiring after
/// the lifetime setting; a token in use has its expiry moved on once half of it has passed.
/// </summary>
public sealed class TokenService(IStore store, AccountSettings settings, TimeProvider time)
{
    private const int MaxTokenLength = 128;
    private TimeSpan Lifetime => TimeSpan.FromDays(settings.TokenLifetimeDays);

    public Task<string> Issue(string playerId, CancellationToken ct) => Issue(store, playerId, ct);

    /// <summary>A new token written through <paramref name="scope"/>, so that it commits with the transaction's other changes.</summary>
    public async Task<string> Issue(IStoreScope scope, string playerId, CancellationToken ct)
    {
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var now = time.GetUtcNow();
        await scope.Tokens.Add(new TokenRecord
        {
            TokenHash = Hash(token), PlayerId = playerId,
            CreatedAt = now.ToUnixTimeMilliseconds(), ExpiresAt = (now + Lifetime).ToUnixTimeMilliseconds(),
        }, ct);
        return token;
    }

    /// <summary>The player a token signs in, or null when it is unknown, revoked or expired.</summary>
    public async Task<string?> Resolve(string? token, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength) return null;
        var hash = Hash(token);
        var record = await store.Tokens.Find(hash, ct);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        if (record is null || record.RevokedAt is not null || record.ExpiresAt <= now) return null;
        if (record.ExpiresAt - now < (long)Lifetime.TotalMilliseconds / 2)
            await store.Tokens.Extend(hash, now + (long)Lifetime.TotalMilliseconds, ct);
        return record.PlayerId;
    }

    public Task<bool> Revoke(string token, CancellationToken ct) =>
        store.Tokens.Revoke(Hash(token), time.GetUtcNow().ToUnixTimeMilliseconds(), ct);

    public Task<int> RevokeAll(string playerId, CancellationToken ct) => RevokeAll(store, playerId, ct);

    public Task<int> RevokeAll(IStoreScope scope, string playerId, CancellationToken ct) =>
        scope.Tokens.RevokeAll(playerId, time.GetUtcNow().ToUnixTimeMilliseconds(), ct);

    /// <summary>Revokes every token there is: everyone signs in again.</summary>
    public Task<int> RevokeEveryone(CancellationToken ct) =>
        store.Tokens.RevokeEveryone(time.GetUtcNow().ToUnixTimeMilliseconds(), ct);

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
