using Microsoft.AspNetCore.Builder;
using Velmora.Server.Store;

namespace Velmora.Server;

/// <summary>A service started by <see cref="VelmoraServer.StartAsync"/>; dispose it to stop it.</summary>
public sealed class RunningVelmoraServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string? ownedDataDirectory;
    private int disposed;

    internal RunningVelmoraServer(WebApplication app, Uri baseAddress, string? ownedDataDirectory)
    {
        this.app = app;
        this.ownedDataDirectory = ownedDataDirectory;
        BaseAddress = baseAddress;
        SocketAddress = new UriBuilder(baseAddress) { Scheme = baseAddress.Scheme == "https" ? "wss" : "ws", Path = "/ws" }.Uri;
    }

    /// <summary>The HTTP address ("http://127.0.0.1:41234/"): /healthz and the file addresses live under it.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The game socket's address ("ws://127.0.0.1:41234/ws").</summary>
    public Uri SocketAddress { get; }

    /// <summary>The service's services (its store, clock, sessions) for tests that look inside.</summary>
    public IServiceProvider Services => app.Services;

    public IStore Store => (IStore)Services.GetService(typeof(IStore))!;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1) return;
        await app.StopAsync(TimeSpan.FromSeconds(5));
        await app.DisposeAsync();
        if (ownedDataDirectory is not null) await DeleteFolder(ownedDataDirectory);
    }

    // SQLite removes its -wal and -shm files as its last connections close, which can race the
    // deletion of the folder: try again a few times
    private static async Task DeleteFolder(string folder)
    {
        for (var attempt = 1; Directory.Exists(folder); attempt++)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException && attempt < 10)
            {
                await Task.Delay(20 * attempt);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return; // left to the temp folder's own cleanup
            }
        }
    }
}
