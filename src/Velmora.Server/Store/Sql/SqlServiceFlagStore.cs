/*
 * Keeps named text values in service_flags, one row per name; SqlUploadStore stores its job claims
 * as rows of the same table.
 */
using Dapper;

namespace Velmora.Server.Store.Sql;

internal sealed class SqlServiceFlagStore(SqlSession session) : IServiceFlagStore
{
    /// <summary>
    /// Null when the name has no row.
    /// </summary>
    public Task<string?> Get(string name, CancellationToken ct) =>
        session.Run((c, t) => c.QuerySingleOrDefaultAsync<string?>(new CommandDefinition(
            "SELECT value FROM service_flags WHERE name = @name", new { name }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// A null value deletes the row, so Get then finds nothing; otherwise the upsert replaces both
    /// value and time.
    /// </summary>
    public Task Set(string name, string? value, long now, CancellationToken ct) =>
        session.Run((c, t) => value is null
            ? c.ExecuteAsync(new CommandDefinition("DELETE FROM service_flags WHERE name = @name", new { name }, t, cancellationToken: ct))
            : c.ExecuteAsync(new CommandDefinition(
                """
                INSERT INTO service_flags (name, value, updated_at) VALUES (@name, @value, @now)
                ON CONFLICT (name) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at
                """, new { name, value, now }, t, cancellationToken: ct)), ct);
}
