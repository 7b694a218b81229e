using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Tests.Support;

/// <summary>A store of its own in a temporary folder (SQLite), for the parts that count in the store without a service around them.</summary>
public sealed class TempStore : IAsyncDisposable
{
    private readonly string folder;

    private TempStore(string folder, IStore store)
    {
        this.folder = folder;
        Store = store;
    }

    public IStore Store { get; }

    public static async Task<TempStore> Open()
    {
        var folder = Directory.CreateTempSubdirectory("velmora-store-").FullName;
        return new TempStore(folder, await StoreFactory.Open(new StoreSettings { DataDirectory = folder }, NullLoggerFactory.Instance, CancellationToken.None));
    }

    public async ValueTask DisposeAsync()
    {
        await Store.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { /* the temp folder's own cleanup takes it */ }
    }
}
