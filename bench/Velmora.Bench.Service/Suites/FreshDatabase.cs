/*
 * Creates a uniquely named database through an admin connection to the given server, hands out a
 * connection string that points at it, and removes it when Drop is called.
 */
using Npgsql;

namespace Velmora.Bench.Service.Suites;

/// <summary>A database of its own on a PostgreSQL server, for one run, dropped afterwards.</summary>
public sealed class FreshDatabase
{
    private readonly string server;
    private readonly string name = "velmora_suite_" + Guid.NewGuid().ToString("N")[..16];

    private FreshDatabase(string server) => this.server = server;

    public string ConnectionString => new NpgsqlConnectionStringBuilder(server) { Database = name }.ToString();

    public static async Task<FreshDatabase> Create(string server)
    {
        var database = new FreshDatabase(server);
        await using var admin = new NpgsqlConnection(server);
        await admin.OpenAsync();
        // A database name cannot be a parameter, so it is put into the text. The generated name
        // needs no quoting.
        await using var create = new NpgsqlCommand($"CREATE DATABASE {database.name}", admin);
        await create.ExecuteNonQueryAsync();
        return database;
    }

    public async Task Drop()
    {
        // Closes idle pooled connections first; FORCE then ends sessions still attached, which
        // would otherwise block the drop.
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(server);
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", admin);
        await drop.ExecuteNonQueryAsync();
    }
}
