/*
 * Stores sign-in tokens by their hash and moves them from live to revoked to deleted. Revoking
 * only stamps revoked_at, so Find and RevokedAmong still see the row until DeleteStale removes it.
 * The updates carry their conditions in the WHERE clause, so no read is needed before them.
 */
using Dapper;

namespace Velmora.Server.Store.Sql;

internal sealed class SqlTokenStore(SqlSession session) : ITokenStore
{
    /// <summary>
    /// revoked_at is not written, even if the record carries one.
    /// </summary>
    public Task Add(TokenRecord token, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            "INSERT INTO auth_tokens (token_hash, player_id, created_at, expires_at) VALUES (@TokenHash, @PlayerId, @CreatedAt, @ExpiresAt)",
            token, t, cancellationToken: ct)), ct);

    public Task<TokenRecord?> Find(string tokenHash, CancellationToken ct) =>
        session.Run((c, t) => c.QuerySingleOrDefaultAsync<TokenRecord>(new CommandDefinition(
            """
            SELECT token_hash AS TokenHash, player_id AS PlayerId, created_at AS CreatedAt, expires_at AS ExpiresAt, revoked_at AS RevokedAt
            FROM auth_tokens WHERE token_hash = @tokenHash
            """, new { tokenHash }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// Only moves the expiry later: with 100 stored, 120 is written and 80 changes nothing. A
    /// revoked token is left as it is.
    /// </summary>
    public Task Extend(string tokenHash, long expiresAt, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            "UPDATE auth_tokens SET expires_at = @expiresAt WHERE token_hash = @tokenHash AND revoked_at IS NULL AND expires_at < @expiresAt",
            new { tokenHash, expiresAt }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// True only for the call that revoked the token; a repeat or an unknown hash matches no row,
    /// and the first revocation time stays.
    /// </summary>
    public Task<bool> Revoke(string tokenHash, long now, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteAsync(new CommandDefinition(
            "UPDATE auth_tokens SET revoked_at = @now WHERE token_hash = @tokenHash AND revoked_at IS NULL",
            new { tokenHash, now }, t, cancellationToken: ct)) == 1, ct);

    /// <summary>
    /// Returns how many tokens this call revoked, not counting those revoked earlier.
    /// </summary>
    public Task<int> RevokeAll(string playerId, long now, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            "UPDATE auth_tokens SET revoked_at = @now WHERE player_id = @playerId AND revoked_at IS NULL",
            new { playerId, now }, t, cancellationToken: ct)), ct);

    public Task<int> RevokeEveryone(long now, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            "UPDATE auth_tokens SET revoked_at = @now WHERE revoked_at IS NULL", new { now }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// An empty collection is answered without a query. Unknown hashes are simply absent from the
    /// result, whose order is not fixed.
    /// </summary>
    public Task<IReadOnlyList<string>> RevokedAmong(IReadOnlyCollection<string> tokenHashes, CancellationToken ct) =>
        tokenHashes.Count == 0
            ? Task.FromResult<IReadOnlyList<string>>([])
            : session.Run(async (c, t) => (IReadOnlyList<string>)(await c.QueryAsync<string>(new CommandDefinition(
                $"SELECT token_hash FROM auth_tokens WHERE {session.Dialect.IsOneOf("token_hash", "@hashes")} AND revoked_at IS NOT NULL",
                new { hashes = tokenHashes.ToArray() }, t, cancellationToken: ct))).AsList(), ct);

    /// <summary>
    /// A token not revoked has a NULL revoked_at, which never compares as less, so only its expiry
    /// can remove it.
    /// </summary>
    public Task<int> DeleteStale(long before, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            "DELETE FROM auth_tokens WHERE expires_at < @before OR revoked_at < @before",
            new { before }, t, cancellationToken: ct)), ct);
}
