/*
 * Records timed events per kind and key, so that a caller can count recent ones against a limit.
 * limit_events holds the events, while limit_keys has one row per key that serves as a lock. The
 * lock from Hold lasts as long as its transaction, so the count and the add that rely on it have
 * to follow in that same transaction.
 */
using System.Security.Cryptography;
using Dapper;

namespace Velmora.Server.Store.Sql;

internal sealed class SqlLimitStore(SqlSession session) : ILimitStore
{
    // an upsert that finds the row locks it until the transaction ends on PostgreSQL; SQLite's write transaction holds
    // the whole database already
    public Task Hold(string kind, string key, long now, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO limit_keys (kind, limit_key, touched_at) VALUES (@kind, @key, @now)
            ON CONFLICT (kind, limit_key) DO UPDATE SET touched_at = excluded.touched_at
            """, new { kind, key, now }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// The bound is exclusive: with since 940, an event at 940 is not counted and one at 941 is.
    /// </summary>
    public Task<int> CountSince(string kind, string key, long since, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteScalarAsync<int>(new CommandDefinition(
            "SELECT COUNT(*) FROM limit_events WHERE kind = @kind AND limit_key = @key AND at > @since",
            new { kind, key, since }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// Returns the new event's id, 12 random bytes as 24 hex digits, so that Remove can take back
    /// this one event.
    /// </summary>
    public Task<string> Add(string kind, string key, long at, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
            await c.ExecuteAsync(new CommandDefinition(
                "INSERT INTO limit_events (id, kind, limit_key, at) VALUES (@id, @kind, @key, @at)",
                new { id, kind, key, at }, t, cancellationToken: ct));
            return id;
        }, ct);

    public Task Remove(string id, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            "DELETE FROM limit_events WHERE id = @id", new { id }, t, cancellationToken: ct)), ct);

    public Task Clear(string kind, string key, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            "DELETE FROM limit_events WHERE kind = @kind AND limit_key = @key", new { kind, key }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// Drops events and key rows older than before and returns the number of events alone. A before
    /// later than the since values still in use would lower their counts.
    /// </summary>
    public Task<int> ForgetBefore(long before, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            var events = await c.ExecuteAsync(new CommandDefinition(
                "DELETE FROM limit_events WHERE at < @before", new { before }, t, cancellationToken: ct));
            await c.ExecuteAsync(new CommandDefinition(
                "DELETE FROM limit_keys WHERE touched_at < @before", new { before }, t, cancellationToken: ct));
            return events;
        }, ct);
}
