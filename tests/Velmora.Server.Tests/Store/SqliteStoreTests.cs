/*
 * Runs the shared store cases on SQLite in a temporary folder of its own for each test, and adds
 * checks on the files and on repeated opening.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Tests.Store;

public sealed class SqliteStoreTests : StoreContract
{
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-store-").FullName;

    protected override Task<IStore> OpenStore() =>
        StoreFactory.Open(new StoreSettings { DataDirectory = folder }, NullLoggerFactory.Instance, CancellationToken.None);

    /// <summary>
    /// The base class disposes the store first; on Windows an open database file could not be
    /// deleted.
    /// </summary>
    protected override Task CloseStore()
    {
        Directory.Delete(folder, recursive: true);
        return Task.CompletedTask;
    }

    [Fact]
    public async Task The_file_is_created_in_the_data_folder_with_a_write_ahead_log()
    {
        // The log is checked while the store is open, because SQLite normally removes it when the
        // last connection closes.
        await Store.Flags.Set("x", "1", 1, CancellationToken.None);

        Assert.True(File.Exists(Path.Combine(folder, StoreFactory.SqliteFileName)));
        Assert.True(File.Exists(Path.Combine(folder, StoreFactory.SqliteFileName + "-wal")));
    }

    [Fact]
    public async Task Opening_again_applies_no_migration_twice()
    {
        await using var again = await StoreFactory.Open(new StoreSettings { DataDirectory = folder }, NullLoggerFactory.Instance, CancellationToken.None);

        // Migrate returns the versions it applied, so an empty result means that opening had left
        // nothing to do.
        var versions = await ((Velmora.Server.Store.Sql.SqlStore)again).Migrate(CancellationToken.None);

        Assert.Empty(versions);
    }
}
