using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Velmora.Server.Store.Sql;

namespace Velmora.Server.Store.Sqlite;

/// <summary>The embedded store: one SQLite file with a write-ahead log.</summary>
internal sealed class SqliteStore : SqlStore
{
    private readonly string connectionString;
    private readonly string synchronous;
    private readonly SqliteGroupCommit writes;

    private SqliteStore(string path, string synchronous, ILogger logger) : base(new SqliteDialect(), logger)
    {
        FilePath = path;
        this.synchronous = synchronous;
        writes = new SqliteGroupCommit(this, logger);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FilePath { get; }

    /// <summary>Opens (creating when missing) the file and brings its schema up to date.</summary>
    public static async Task<SqliteStore> Open(string path, string synchronous, ILogger logger, CancellationToken ct)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var store = new SqliteStore(path, synchronous, logger);
        await using (var connection = await store.OpenConnection(ct))
            await connection.ExecuteAsync(new CommandDefinition("PRAGMA journal_mode = WAL", cancellationToken: ct));
        await store.Migrate(ct);
        return store;
    }

    public override async Task<DbConnection> OpenConnection(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        // per-connection settings: pooled connections keep them, new ones need them
        await using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA foreign_keys = ON; PRAGMA synchronous = {synchronous}; PRAGMA busy_timeout = 30000;";
        await command.ExecuteNonQueryAsync(ct);
        return connection;
    }

    // SQLite lets one writer in at a time: this process's transactions queue here instead of sleeping in the busy
    // handler, and those that waited together commit together
    public override bool SharesCommits => true;

    public override Task<T> InTransaction<T>(Func<IStoreScope, CancellationToken, Task<T>> work, CancellationToken ct) => writes.Run(work, ct);

    // BEGIN IMMEDIATE: take the write lock up front, so two read-then-write transactions never deadlock
    protected internal override async Task<DbTransaction> BeginWriteTransaction(DbConnection connection, CancellationToken ct) =>
        await Task.FromResult(((SqliteConnection)connection).BeginTransaction(deferred: false));

    protected internal override Task LockForMigration(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        Task.CompletedTask; // the immediate transaction already holds the database's write lock

    public override async ValueTask DisposeAsync()
    {
        await writes.DisposeAsync();
        // only this file's pool: other stores of the process keep theirs
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private sealed class SqliteDialect : SqlDialect
    {
        public override string Kind => "sqlite";

        public override bool IsUniqueViolation(Exception e) =>
            e is SqliteException { SqliteErrorCode: 19, SqliteExtendedErrorCode: 2067 or 1555 };

        public override bool IsTransient(Exception e) => e is SqliteException { SqliteErrorCode: 5 or 6 };

        public override string IsOneOf(string column, string listParameter) => $"{column} IN {listParameter}";
    }
}
