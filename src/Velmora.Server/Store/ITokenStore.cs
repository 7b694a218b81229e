namespace Velmora.Server.Store;

/// <summary>A sign-in token as stored: only its SHA-256 hash, never the token itself.</summary>
public sealed class TokenRecord
{
    public required string TokenHash { get; init; }
    public required string PlayerId { get; init; }
    public long CreatedAt { get; init; }
    public long ExpiresAt { get; init; }
    public long? RevokedAt { get; init; }
}

public interface ITokenStore
{
    Task Add(TokenRecord token, CancellationToken ct);
    Task<TokenRecord?> Find(string tokenHash, CancellationToken ct);
    Task Extend(string tokenHash, long expiresAt, CancellationToken ct);
    Task<bool> Revoke(string tokenHash, long now, CancellationToken ct);
    /// <summary>Revokes every token of the player; the number revoked.</summary>
    Task<int> RevokeAll(string playerId, long now, CancellationToken ct);
    /// <summary>Revokes every token of every player; the number revoked.</summary>
    Task<int> RevokeEveryone(long now, CancellationToken ct);
    /// <summary>Those of the hashes whose tokens are revoked.</summary>
    Task<IReadOnlyList<string>> RevokedAmong(IReadOnlyCollection<string> tokenHashes, CancellationToken ct);
    /// <summary>Removes tokens that expired or were revoked before <paramref name="before"/>.</summary>
    Task<int> DeleteStale(long before, CancellationToken ct);
}
