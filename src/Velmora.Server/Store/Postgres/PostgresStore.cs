using System.Data;
using System.Data.Common;
using Dapper;
using Microsoft.Extensions.Logging;
using Npgsql;
using Velmora.Server.Store.Sql;

namespace Velmora.Server.Store.Postgres;

/// <summary>The store at scale: PostgreSQL, shared by several stateless service nodes.</summary>
internal sealed class PostgresStore : SqlStore
{
    // any fixed number: every node of this service takes the same lock while it migrates
    private const long MigrationLockKey = 0x56_65_6C_6D_6F_72_61;
    private readonly NpgsqlDataSource dataSource;
    private long lastUnavailableLog = long.MinValue / 2;

    private PostgresStore(NpgsqlDataSource dataSource, ILogger logger) : base(new PostgresDialect(), logger) =>
        this.dataSource = dataSource;

    /// <summary>
    /// The connection string with the node's pool: at most <paramref name="maxConnections"/>, and a request that finds
    /// none free within the time-out (or a database that does not answer) fails instead of waiting on.
    /// </summary>
    public static string Pooled(string connectionString, int maxConnections, double timeoutSeconds)
    {
        var pooled = new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = maxConnections, Timeout = (int)Math.Ceiling(timeoutSeconds) };
        if (pooled.MinPoolSize > maxConnections) pooled.MinPoolSize = maxConnections;
        return pooled.ToString();
    }

    public static async Task<PostgresStore> Open(string connectionString, ILogger logger, CancellationToken ct)
    {
        var store = new PostgresStore(NpgsqlDataSource.Create(Tuned(connectionString)), logger);
        try
        {
            await store.Migrate(ct);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// The store's statements are a fixed few, run thousands of times a second: they are prepared once per
    /// connection, and a connection goes back to the pool without the reset round trip, since no statement here
    /// leaves anything behind on the session (locks are the transaction's, LISTEN has a connection of its own).
    /// What the operator put in the connection string wins.
    /// </summary>
    internal static string Tuned(string connectionString)
    {
        var tuned = new NpgsqlConnectionStringBuilder(connectionString);
        if (!Mentions(connectionString, "Max Auto Prepare", "MaxAutoPrepare")) tuned.MaxAutoPrepare = 64;
        if (!Mentions(connectionString, "No Reset On Close", "NoResetOnClose")) tuned.NoResetOnClose = true;
        return tuned.ToString();
    }

    private static bool Mentions(string connectionString, params string[] keys) =>
        keys.Any(k => connectionString.Contains(k, StringComparison.OrdinalIgnoreCase));

    public override async Task<DbConnection> OpenConnection(CancellationToken ct)
    {
        try
        {
            return await dataSource.OpenConnectionAsync(ct);
        }
        catch (Exception e) when (StoreUnavailableException.From(e) is { } unavailable)
        {
            // once in a while: under a flood of requests each one meets the same cause
            var now = Environment.TickCount64;
            var last = Interlocked.Read(ref lastUnavailableLog);
            if (now - last > 10_000 && Interlocked.CompareExchange(ref lastUnavailableLog, now, last) == last) Logger.LogWarning("{Reason}", unavailable.Message);
            throw unavailable;
        }
    }

    protected internal override async Task<DbTransaction> BeginWriteTransaction(DbConnection connection, CancellationToken ct) =>
        await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);

    protected internal override Task LockForMigration(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        connection.ExecuteAsync(new CommandDefinition("SELECT pg_advisory_xact_lock(@key)", new { key = MigrationLockKey }, transaction, cancellationToken: ct));

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();

    private sealed class PostgresDialect : SqlDialect
    {
        public override string Kind => "postgres";

        public override bool IsUniqueViolation(Exception e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

        public override bool IsTransient(Exception e) =>
            e is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected }
            || e is NpgsqlException { IsTransient: true };

        public override string IsOneOf(string column, string listParameter) => $"{column} = ANY({listParameter})";
    }
}
