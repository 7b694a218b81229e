using Velmora.Server.Tests.Store;

namespace Velmora.Server.Tests.Support;

/// <summary>
/// One database that services are started on, again and again ("sqlite": a folder for the file; "postgres": a
/// fresh database on the server VELMORA_TEST_PG names), so a test can stop the service and start it again,
/// or run two nodes side by side, on the same data.
/// </summary>
public sealed class ServiceDatabase : IAsyncDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    private readonly string? folder;
    private readonly TestDatabase? postgres;

    private ServiceDatabase(string? folder, TestDatabase? postgres)
    {
        this.folder = folder;
        this.postgres = postgres;
    }

    public static async Task<ServiceDatabase> Create(string kind)
    {
        if (kind == Sqlite) return new ServiceDatabase(Directory.CreateTempSubdirectory("velmora-battles-").FullName, null);
        var database = new TestDatabase();
        await database.Create();
        return new ServiceDatabase(null, database);
    }

    /// <summary>A service with the battle content on this database; <paramref name="settings"/> by their keys.</summary>
    public Task<Service> Start(params (string Key, string Value)[] settings) => Service.Run(options =>
    {
        BattleContentFixture.Use(options);
        if (folder is not null) options.DataDirectory = folder;
        else options.PostgresConnectionString = postgres!.ConnectionString;
    }, settings);

    public async ValueTask DisposeAsync()
    {
        if (postgres is not null) await postgres.Drop();
        if (folder is not null)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { /* a pooled connection may still hold the file; the temp folder's cleanup takes it */ }
        }
    }
}
