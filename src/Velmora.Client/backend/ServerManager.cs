using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Util;

namespace GameSparksKovel;

/// <summary>
/// The game's one entry to the backend: owns the <see cref="Connection"/>, the hooks through
/// which pushed messages reach the game, and the signed-in player. Created on first use, from the
/// installed <see cref="ClientPlatform"/>.
/// </summary>
public sealed class ServerManager
{
    /// <summary>Declared for callers that classify request failures.</summary>
    public enum RequestError
    {
        Generic = 0,
        Maintenance = 1,
    }

    private static ServerManager? adapter;

    /// <summary>The signed-in player; a fresh empty one before sign-in and after logout.</summary>
    public static User currentUser = new();

    private readonly ClientPlatform platform;

    private ServerManager(ClientPlatform platform) => this.platform = platform;

    /// <summary>The single instance, created (and initialised) on first use.</summary>
    public static ServerManager Adapter
    {
        get
        {
            if (adapter is not null) return adapter;
            adapter = new ServerManager(ClientPlatform.Current);
            adapter.Init();
            currentUser = new User();
            return adapter;
        }
    }

    public Connection connection { get; private set; } = null!;

    /// <summary>Receives every pushed script message once messages are released (the game controller installs it).</summary>
    public Action<JsonValue>? scriptMessageReceived;

    /// <summary>Receives every finished upload (the file layer installs it).</summary>
    public Action<FileData>? uploadCompleteMessageReceived;

    public bool initialized { get; private set; }

    public void Init()
    {
        connection = new Connection(platform);
        initialized = true;
        Listener.sharedInstance.Init(platform.Backend);
    }

    /// <summary>The game is ready for pushed messages: those held so far are delivered now.</summary>
    public void Ready()
    {
        if (initialized) Listener.sharedInstance.SetHoldMessages(false);
    }

    /// <summary>Forgets the signed-in player and the sign-in mark (logout).</summary>
    public void Reset()
    {
        currentUser = new User();
        connection.ResetAuthToken();
    }

    public void OnStart()
    {
        if (initialized) connection.Start();
    }

    public void OnStop()
    {
        if (initialized) connection.Stop();
    }

    /// <summary>The client information record that accompanies every custom event, built fresh each time.</summary>
    public GSData ClientInfo()
    {
        var device = platform.Device;
        return new GSData()
            .AddString("os", ClientPlatform.OsOf(device.Platform))
            .AddString("platform", device.Platform)
            .AddString("version", device.Version)
            .AddString("language", DesktopDeviceInfo.Normalise(device.Language));
    }

    /// <summary>Drops the singletons, so that a new platform gets a new adapter (tests, a second profile).</summary>
    internal static void Forget()
    {
        adapter = null;
        Connection.instance = null;
        Listener.Forget();
        currentUser = new User();
        // the switch to the preview service belonged to the session forgotten here, not to the next profile's
        GameSparksInitializer.previewForced = false;
    }
}
