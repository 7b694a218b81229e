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

    private PostgresStore(NpgsqlDataSource dataSource, ILogger logger) : base(new PostgresDialect(), logger) =>
        this.dataSource = dataSource;

    public static async Task<PostgresStore> Open(string connectionString, ILogger logger, CancellationToken ct)
    {
        var store = new PostgresStore(NpgsqlDataSource.Create(connectionString), logger);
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

    public override async Task<DbConnection> OpenConnection(CancellationToken ct) => await dataSource.OpenConnectionAsync(ct);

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
