/*
 * Brings the database schema up to date in one write transaction, which covers the lock, the
 * version table, the missing steps and their records. An exception before the commit leaves that
 * transaction to be disposed uncommitted, so no step stays half applied.
 */
using Dapper;
using Microsoft.Extensions.Logging;
using Velmora.Server.Store.Sql;

namespace Velmora.Server.Store.Migrations;

/// <summary>Applies the steps of <see cref="Schema"/> that the database lacks, recording each in schema_versions.</summary>
internal sealed class Migrator(SqlStore store, ILogger logger)
{
    /// <summary>
    /// Returns the versions this call applied, in ascending order; empty when the schema was
    /// already current.
    /// </summary>
    public async Task<IReadOnlyList<int>> Apply(CancellationToken ct)
    {
        await using var connection = await store.OpenConnection(ct);
        await using var transaction = await store.BeginWriteTransaction(connection, ct);
        // under the lock, so that nodes starting together do not race on creating the table
        await store.LockForMigration(connection, transaction, ct);
        await connection.ExecuteAsync(new CommandDefinition(
            "CREATE TABLE IF NOT EXISTS schema_versions (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)",
            transaction: transaction, cancellationToken: ct));
        var applied = (await connection.QueryAsync<int>(new CommandDefinition(
            "SELECT version FROM schema_versions", transaction: transaction, cancellationToken: ct))).ToHashSet();
        var newest = Schema.Steps.Max(s => s.Version);
        // The count is checked first because Max throws on the empty set a new database gives.
        // With 5 recorded and 4 the newest known, it stops before any step runs.
        if (applied.Count > 0 && applied.Max() > newest)
            throw new InvalidOperationException(
                $"the {store.Kind} database has schema version {applied.Max()}, newer than this service knows ({newest}); run a newer service");

        var done = new List<int>();
        // Compares version by version, not with the highest: with 1 and 3 recorded, step 2 still
        // runs.
        foreach (var step in Schema.Steps.OrderBy(s => s.Version).Where(s => !applied.Contains(s.Version)))
        {
            await connection.ExecuteAsync(new CommandDefinition(step.SqlFor(store.Kind), transaction: transaction, cancellationToken: ct));
            await connection.ExecuteAsync(new CommandDefinition(
                "INSERT INTO schema_versions (version, name, applied_at) VALUES (@Version, @Name, @now)",
                new { step.Version, step.Name, now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, transaction, cancellationToken: ct));
            done.Add(step.Version);
        }
        await transaction.CommitAsync(ct);
        // Logged after the commit, so only steps that lasted are named.
        if (done.Count > 0) logger.LogInformation("{Kind} schema: applied {Versions}", store.Kind, string.Join(", ", done));
        return done;
    }
}
