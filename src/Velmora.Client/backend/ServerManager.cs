using Velmora.Client;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Util;

namespace GameSparksKovel;

/// <summary>
/// The game's one entry to the backend: owns the <see cref="Connection"/>, the hooks through
/// which pushed messages reach the game, and the signed-in player. One per client session, created
/// on first use from the session's <see cref="ClientPlatform"/>.
/// </summary>
public sealed class ServerManager
{
    /// <summary>Declared for callers that classify request failures.</summary>
    public enum RequestError
    {
        Generic = 0,
        Maintenance = 1,
    }

    /// <summary>The signed-in player; a fresh empty one before sign-in and after logout.</summary>
    public static User currentUser
    {
        get => ClientSession.Current.currentUser;
        set => ClientSession.Current.currentUser = value;
    }

    private readonly ClientPlatform platform;

    private ServerManager(ClientPlatform platform) => this.platform = platform;

    /// <summary>The session's instance, created (and initialised) on first use.</summary>
    public static ServerManager Adapter
    {
        get
        {
            var session = ClientSession.Current;
            if (session.adapter is { } adapter) return adapter;
            session.adapter = adapter = new ServerManager(session.Platform);
            adapter.Init();
            session.currentUser = new User();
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
}
