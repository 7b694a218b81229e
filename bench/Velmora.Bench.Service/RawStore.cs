/*
 * Gives the service benchmark its baseline: the rate at which the database commits minimal
 * updates. A factory method creates the table and returns a store bound to SQLite or PostgreSQL;
 * PerSecond then hands ClosedLoop a function that prepares one writer per index. Preparing a
 * writer opens its connection and inserts its row, and what comes back is that connection paired
 * with the delegate that runs one transaction. SQLite writers share a semaphore, while PostgreSQL
 * writers share only the table.
 */
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Velmora.Bench.Service;

/// <summary>
/// What the database alone does: single-row durable transactions (begin, update one row, commit) from as many
/// writers as there are battles, each on a connection of its own. SQLite takes one writer at a time: its writers
/// queue in the process (as a well-behaved SQLite program does) instead of sleeping in its busy handler.
/// </summary>
internal sealed class RawStore : IAsyncDisposable
{
    /// <summary>
    /// Exactly one of these two strings is non-null, as the factories see to it; PerSecond picks
    /// the kind of writer by testing sqlitePath alone.
    /// </summary>
    private readonly string? sqlitePath;
    private readonly string? postgres;
    private readonly SemaphoreSlim sqliteWriter = new(1, 1);

    private RawStore(string? sqlitePath, string? postgres)
    {
        this.sqlitePath = sqlitePath;
        this.postgres = postgres;
    }

    public static async Task<RawStore> Sqlite(string folder)
    {
        var store = new RawStore(Path.Combine(folder, "raw.db"), null);
        await using var c = await store.OpenSqlite();
        await using var create = c.CreateCommand();
        create.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE IF NOT EXISTS raw (id INTEGER PRIMARY KEY, n INTEGER NOT NULL)";
        await create.ExecuteNonQueryAsync();
        return store;
    }

    public static async Task<RawStore> Postgres(string connectionString)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var create = new NpgsqlCommand("CREATE TABLE IF NOT EXISTS raw (id INTEGER PRIMARY KEY, n BIGINT NOT NULL)", c);
        await create.ExecuteNonQueryAsync();
        return new RawStore(null, connectionString);
    }

    private async Task<SqliteConnection> OpenSqlite()
    {
        // Without pooling, disposing a connection really closes the file, so the caller can delete
        // the folder afterwards.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = sqlitePath, Pooling = false }.ToString());
        await c.OpenAsync();
        await using var pragmas = c.CreateCommand();
        // the service's own default: an answered request survives a power cut
        pragmas.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000;";
        await pragmas.ExecuteNonQueryAsync();
        return c;
    }

    public Task<Measured> PerSecond(int writers, TimeSpan warmUp, TimeSpan window) =>
        ClosedLoop.PerSecond(writers, async w => sqlitePath is not null ? await SqliteWriter(w) : await PostgresWriter(w), warmUp, window);

    private async Task<(System.Data.Common.DbConnection, Func<Task>)> SqliteWriter(int id)
    {
        var c = await OpenSqlite();
        await using (var insert = c.CreateCommand())
        {
            // Rows outlive a run, so a later run with the same ids finds them there and goes on
            // counting from the old value.
            insert.CommandText = $"INSERT INTO raw (id, n) VALUES ({id}, 0) ON CONFLICT (id) DO NOTHING";
            await insert.ExecuteNonQueryAsync();
        }
        return (c, async () =>
        {
            await sqliteWriter.WaitAsync();
            try
            {
                // A non-deferred transaction takes SQLite's write lock at its start instead of
                // upgrading from a read lock at the UPDATE.
                await using var transaction = c.BeginTransaction(deferred: false);
                await using var update = c.CreateCommand();
                update.Transaction = transaction;
                update.CommandText = $"UPDATE raw SET n = n + 1 WHERE id = {id}";
                await update.ExecuteNonQueryAsync();
                await transaction.CommitAsync();
            }
            finally
            {
                // Released even when the transaction throws; otherwise the writers still queued
                // would wait forever.
                sqliteWriter.Release();
            }
        });
    }

    private async Task<(System.Data.Common.DbConnection, Func<Task>)> PostgresWriter(int id)
    {
        var c = new NpgsqlConnection(postgres);
        await c.OpenAsync();
        await using (var insert = new NpgsqlCommand($"INSERT INTO raw (id, n) VALUES ({id}, 0) ON CONFLICT (id) DO NOTHING", c))
            await insert.ExecuteNonQueryAsync();
        return (c, async () =>
        {
            await using var transaction = await c.BeginTransactionAsync();
            // Each id has its own row, so concurrent writers do not wait for one another's row
            // locks.
            await using var update = new NpgsqlCommand($"UPDATE raw SET n = n + 1 WHERE id = {id}", c, transaction);
            await update.ExecuteNonQueryAsync();
            await transaction.CommitAsync();
        });
    }

    public ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
