using System.Text.Json;
using Velmora.Server;

namespace Velmora.Desktop;

/// <summary>
/// The game service inside the desktop process, so one person can play without a server: its SQLite file
/// lives in the user's data folder and survives restarts. One process on the machine owns it at a time
/// (a lock file beside the database); a second game window, say for a second profile, plays against the
/// service the first one started instead of opening the same database twice.
/// </summary>
public static class EmbeddedService
{
    private const string LockFile = "service.lock";
    private const string AddressFile = "service.json";

    /// <summary>The service's own default data folder, so that the operator's commands find the game's data.</summary>
    public static string DataDirectory() => Velmora.Server.Settings.StoreSettings.DefaultDataDirectory;

    /// <summary>
    /// Starts the embedded service, or, when another game process on this machine already runs it, returns
    /// the address that one published. The returned lease stops the service (and frees the lock) when disposed.
    /// </summary>
    public static async Task<ServiceLease> StartOrShareAsync(CancellationToken ct)
    {
        var directory = DataDirectory();
        Directory.CreateDirectory(directory);
        var held = TryLock(Path.Combine(directory, LockFile));
        if (held is null) return new ServiceLease(await WaitForPublishedAddress(directory, ct), null, null);
        try
        {
            // an address left by an earlier run names a port nobody listens on any more
            File.Delete(Path.Combine(directory, AddressFile));
            var service = await VelmoraServer.StartAsync(new VelmoraServerOptions { DataDirectory = directory }, ct);
            Publish(directory, service.SocketAddress);
            return new ServiceLease(service.SocketAddress, service, held);
        }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    // .NET takes an advisory whole-file lock for FileShare.None on Unix and a sharing lock on Windows: the
    // owner's lock dies with its process, so a crashed game never leaves the next one locked out.
    private static FileStream? TryLock(string path)
    {
        try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException) { return null; }
    }

    private static void Publish(string directory, Uri address)
    {
        var file = Path.Combine(directory, AddressFile);
        var temporary = file + ".tmp";
        File.WriteAllText(temporary, JsonSerializer.Serialize(new Published(address.ToString(), Environment.ProcessId)));
        File.Move(temporary, file, overwrite: true);
    }

    // the owner may still be starting: its address appears once its service listens
    private static async Task<Uri> WaitForPublishedAddress(string directory, CancellationToken ct)
    {
        var file = Path.Combine(directory, AddressFile);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            if (ReadPublished(file) is { } published && IsRunning(published.ProcessId)
                && Uri.TryCreate(published.Address, UriKind.Absolute, out var address) && address.IsLoopback)
                return address;
            if (DateTime.UtcNow > deadline)
                throw new IOException($"another game process holds the embedded service in {directory} but has not published its address");
            await Task.Delay(200, ct);
        }
    }

    private static Published? ReadPublished(string file)
    {
        try { return File.Exists(file) ? JsonSerializer.Deserialize<Published>(File.ReadAllText(file)) : null; }
        catch (Exception e) when (e is IOException or JsonException) { return null; }
    }

    private static bool IsRunning(int processId)
    {
        try { using var process = System.Diagnostics.Process.GetProcessById(processId); return !process.HasExited; }
        catch (ArgumentException) { return false; }
    }

    private sealed record Published(string Address, int ProcessId);
}

/// <summary>The service a game window plays against; owns the embedded service when this process started it.</summary>
public sealed class ServiceLease(Uri socketAddress, RunningVelmoraServer? service, IDisposable? ownership) : IAsyncDisposable
{
    public Uri SocketAddress { get; } = socketAddress;

    /// <summary>The service this process runs, or null when it plays against another process's.</summary>
    public RunningVelmoraServer? Service { get; } = service;

    public async ValueTask DisposeAsync()
    {
        if (Service is not null) await Service.DisposeAsync();
        ownership?.Dispose();
    }
}
