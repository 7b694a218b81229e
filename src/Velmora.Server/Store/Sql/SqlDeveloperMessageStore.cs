/*
 * Holds developer messages as an outbox that is appended to and read in id order. A reader starts
 * from Newest or a remembered id, calls After, and goes on from the last id it received. Add
 * derives an id from the highest one present, so on PostgreSQL writers take turns under a lock
 * that lasts until commit.
 */
using System.Data.Common;
using Dapper;

namespace Velmora.Server.Store.Sql;

internal sealed class SqlDeveloperMessageStore(SqlSession session) : IDeveloperMessageStore
{
    // any fixed number: every writer of the outbox takes the same lock
    private const long AppendLockKey = 0x56_4D_53_47;

    /// <summary>
    /// Carries the flags as the stored 0 or 1; After turns them into booleans.
    /// </summary>
    private sealed class Row
    {
        public long Id { get; init; }
        public string? PlayerId { get; init; }
        public string Title { get; init; } = "";
        public string Body { get; init; } = "";
        public long IsBlocking { get; init; }
        public long IsUrgent { get; init; }
        public long CreatedAt { get; init; }
    }

    public Task<long> Add(DeveloperMessageRecord message, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            // Readers take every id above the last one they delivered, so ids must become visible in their order.
            // SQLite writes one at a time anyway; on PostgreSQL the writers queue on a lock held until their commit.
            DbTransaction? own = null;
            if (session.Dialect.Kind == "postgres")
            {
                // The lock belongs to a transaction. Without an explicit one it would be released
                // as soon as the SELECT ended, before the insert. In a caller's transaction it
                // lasts until that caller commits or rolls back, and other writers wait that long.
                if (t is null) own = await c.BeginTransactionAsync(ct);
                await c.ExecuteAsync(new CommandDefinition("SELECT pg_advisory_xact_lock(@key)", new { key = AppendLockKey }, t ?? own,
                    cancellationToken: ct));
            }
            // An empty table gives 0 + 1 = 1, and a highest id of 41 gives 42. MAX without GROUP
            // BY returns a row even for an empty table, so the first message is inserted too.
            var id = await c.ExecuteScalarAsync<long>(new CommandDefinition(
                """
                INSERT INTO developer_messages (id, player_id, title, body, is_blocking, is_urgent, created_at)
                SELECT COALESCE(MAX(id), 0) + 1, @PlayerId, @Title, @Body, @blocking, @urgent, @CreatedAt FROM developer_messages
                RETURNING id
                """,
                new { message.PlayerId, message.Title, message.Body, blocking = message.IsBlocking ? 1 : 0, urgent = message.IsUrgent ? 1 : 0, message.CreatedAt },
                t ?? own, cancellationToken: ct));
            // Committing makes the message visible and releases the lock together. On SQLite, or
            // in a caller's transaction, own is null and nothing is committed here.
            if (own is not null)
            {
                await own.CommitAsync(ct);
                await own.DisposeAsync();
            }
            return id;
        }, ct);

    /// <summary>
    /// Gives 0 for an empty table, a value that After can take to read from the first message.
    /// </summary>
    public Task<long> Newest(CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteScalarAsync<long>(new CommandDefinition(
            "SELECT COALESCE(MAX(id), 0) FROM developer_messages", transaction: t, cancellationToken: ct)), ct);

    /// <summary>
    /// The bound is exclusive: after 41, reading starts at 42. Messages are not filtered by player,
    /// so the caller must look at PlayerId, which may be null.
    /// </summary>
    public Task<IReadOnlyList<DeveloperMessageRecord>> After(long afterId, int limit, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<DeveloperMessageRecord>)(await c.QueryAsync<Row>(new CommandDefinition(
            """
            SELECT id AS Id, player_id AS PlayerId, title AS Title, body AS Body, is_blocking AS IsBlocking, is_urgent AS IsUrgent,
                   created_at AS CreatedAt
            FROM developer_messages WHERE id > @afterId ORDER BY id LIMIT @limit
            """, new { afterId, limit }, t, cancellationToken: ct)))
            .Select(r => new DeveloperMessageRecord
            {
                Id = r.Id, PlayerId = r.PlayerId, Title = r.Title, Body = r.Body, IsBlocking = r.IsBlocking != 0, IsUrgent = r.IsUrgent != 0,
                CreatedAt = r.CreatedAt,
            }).ToList(), ct);
}
