using Velmora.Client.Util;
using Velmora.Engine.Services;

namespace Velmora.Client.Platform;

/// <summary>
/// The platform services the game's own code reaches: the log, local preferences, the
/// main-thread queue, packaged resources, the device, the clock and the backend client. The host
/// (the desktop executable, or a test) builds one for each <see cref="ClientSession"/> before the
/// first screen wakes; the session owns it and the game's singletons read it through the session.
/// </summary>
public sealed class ClientPlatform : IDisposable
{
    public const string DeviceIdKey = "backend.deviceId";

    public ClientPlatform(ILog log, IPreferences preferences, MainThreadQueue mainThread, IResources resources,
        IDeviceInfo? device = null, TimeProvider? clock = null, ITokenStore? tokens = null)
    {
        Log = log;
        Preferences = preferences;
        MainThread = mainThread;
        Resources = resources;
        Device = device ?? new DesktopDeviceInfo();
        Clock = clock ?? TimeProvider.System;
        Backend = new BackendClient(mainThread, log, tokens ?? new PreferencesTokenStore(preferences), Device,
            DeviceId(preferences), Clock);
    }

    /// <summary>The current session's platform; fails loudly when the host made no session.</summary>
    public static ClientPlatform Current => ClientSession.Current.Platform;

    /// <summary>True when a session (and with it a platform) is current.</summary>
    public static bool IsInstalled => ClientSession.Exists;

    public ILog Log { get; }
    public IPreferences Preferences { get; }
    public MainThreadQueue MainThread { get; }
    public IResources Resources { get; }
    public IDeviceInfo Device { get; }
    public TimeProvider Clock { get; }
    public BackendClient Backend { get; }

    /// <summary>
    /// Makes a session over <paramref name="platform"/> the process's session (its log becomes the home of
    /// unhandled promise rejections) and returns it; the caller disposes it, and with it the platform.
    /// </summary>
    public static ClientSession Install(ClientPlatform platform)
    {
        var session = new ClientSession(platform);
        ClientSession.Install(session);
        return session;
    }

    /// <summary>The client information record's "os" for an engine platform name.</summary>
    public static string OsOf(string platform) => platform switch
    {
        "IPhonePlayer" => "ios",
        "Android" => "android",
        "WebGLPlayer" => "webgl",
        _ => "windowsphone",
    };

    public void Dispose() => Backend.Dispose();

    /// <summary>A random id made once per profile and kept; it names this installation to the service.</summary>
    private static string DeviceId(IPreferences preferences)
    {
        var id = preferences.GetString(DeviceIdKey, "");
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        preferences.SetString(DeviceIdKey, id);
        preferences.Save();
        return id;
    }
}
