using Velmora.Server;

namespace Velmora.Desktop;

/// <summary>
/// The game service inside the desktop process, so one person can play without a server: its SQLite file
/// lives in the user's data folder and survives restarts.
/// </summary>
public static class EmbeddedService
{
    public static string DataDirectory()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "velmora", "embedded");
    }

    public static Task<RunningVelmoraServer> StartAsync(CancellationToken ct)
    {
        var directory = DataDirectory();
        Directory.CreateDirectory(directory);
        return VelmoraServer.StartAsync(new VelmoraServerOptions { DataDirectory = directory }, ct);
    }
}
