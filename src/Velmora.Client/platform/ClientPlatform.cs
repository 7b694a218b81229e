using Velmora.Client.Util;
using Velmora.Engine.Services;

namespace Velmora.Client.Platform;

/// <summary>
/// The platform services the game's own code reaches: the log, local preferences, the
/// main-thread queue, packaged resources, the device, the clock and the backend client. The host
/// (the desktop executable, or a test) builds one and installs it before the first screen wakes;
/// the game's singletons read it when they are created.
/// </summary>
public sealed class ClientPlatform : IDisposable
{
    public const string DeviceIdKey = "backend.deviceId";

    private static ClientPlatform? current;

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

    /// <summary>The installed platform; fails loudly when the host forgot to install one.</summary>
    public static ClientPlatform Current
    {
        get => current ?? throw new InvalidOperationException("No ClientPlatform is installed; the host installs one at start");
        set => current = value;
    }

    public static bool IsInstalled => current is not null;

    internal static void Uninstall() => current = null;

    public ILog Log { get; }
    public IPreferences Preferences { get; }
    public MainThreadQueue MainThread { get; }
    public IResources Resources { get; }
    public IDeviceInfo Device { get; }
    public TimeProvider Clock { get; }
    public BackendClient Backend { get; }

    /// <summary>Installs <paramref name="platform"/> and makes its log the home of unhandled promise rejections.</summary>
    public static void Install(ClientPlatform platform)
    {
        current = platform;
        PromiseHost.InstallForProcess(platform.Log, platform.MainThread);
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
