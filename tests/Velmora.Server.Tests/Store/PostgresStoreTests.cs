/*
 * Runs the shared store cases against a real PostgreSQL server and adds one for several nodes
 * opening the same database. xUnit builds a new instance per test, so each test has its own
 * TestDatabase: OpenStore creates it before connecting, and CloseStore drops it once the base
 * class has disposed the store.
 */
using Dapper;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Tests.Store;

public sealed class PostgresStoreTests : StoreContract
{
    private readonly TestDatabase database = new();

    protected override async Task<IStore> OpenStore()
    {
        await database.Create();
        return await StoreFactory.Open(new StoreSettings { Postgres = database.ConnectionString }, NullLoggerFactory.Instance, CancellationToken.None);
    }

    protected override Task CloseStore() => database.Drop();

    [Fact]
    public async Task Nodes_starting_together_migrate_once()
    {
        // InitializeAsync has already created the database, so the four opens share an existing
        // one.
        var opened = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ =>
            StoreFactory.Open(new StoreSettings { Postgres = database.ConnectionString }, NullLoggerFactory.Instance, CancellationToken.None)));
        foreach (var store in opened) await store.DisposeAsync();

        await using var connection = new NpgsqlConnection(database.ConnectionString);
        Assert.Equal(1, await connection.ExecuteScalarAsync<int>("SELECT count(*) FROM schema_versions WHERE version = 1"));
    }
}

/// <summary>
/// A fresh database per test class on the PostgreSQL that VELMORA_TEST_PG names, dropped
/// afterwards, so that runs never see each other's rows.
/// </summary>
public sealed class TestDatabase
{
    public const string Variable = "VELMORA_TEST_PG";
    /// <summary>
    /// Lower-case letters, digits and underscores need no quoting, so the name can go straight into
    /// CREATE and DROP DATABASE, which accept no parameter for it.
    /// </summary>
    private readonly string name = "velmora_test_" + Guid.NewGuid().ToString("N")[..16];

    /// <summary>
    /// An empty variable counts as unset, and the exception makes the tests fail with instructions
    /// instead of passing unrun.
    /// </summary>
    public static string Server => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value
        ? value
        : throw new InvalidOperationException(
            $"{Variable} is not set, so the PostgreSQL cases cannot run. Run the tests with `bash scripts/test.sh` (it starts a " +
            $"throwaway PostgreSQL), or start one yourself: `source scripts/pg-test.sh; pg_test_start` exports {Variable}.");

    public string ConnectionString => new NpgsqlConnectionStringBuilder(Server) { Database = name, Pooling = true }.ToString();

    public async Task Create()
    {
        // Connects to the database the server string names, since the new one doesn't exist yet.
        await using var admin = new NpgsqlConnection(Server);
        await admin.ExecuteAsync($"CREATE DATABASE {name}");
    }

    public async Task Drop()
    {
        // This connection is never opened; its connection string picks out the pool whose idle
        // connections would otherwise stay attached to the database.
        using (var pooled = new NpgsqlConnection(ConnectionString)) NpgsqlConnection.ClearPool(pooled);
        await using var admin = new NpgsqlConnection(Server);
        // PostgreSQL won't drop a database that has sessions, so FORCE ends those still left.
        await admin.ExecuteAsync($"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
    }
}
