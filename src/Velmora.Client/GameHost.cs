using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Ui;
using Velmora.Engine.Scene;
using Velmora.Engine.Services;

namespace Velmora.Client;

/// <summary>What a host hands the game: the service to play against and the platform services of this device.</summary>
public sealed record GameHostOptions
{
    /// <summary>The game socket's address ("ws://127.0.0.1:41234/ws").</summary>
    public required Uri ServiceAddress { get; init; }

    public required IPreferences Preferences { get; init; }

    public required IResources Resources { get; init; }

    public required ILog Log { get; init; }

    public IDeviceInfo? Device { get; init; }

    public TimeProvider? Clock { get; init; }

    public IDesktopNotifications? Notifications { get; init; }
}

/// <summary>
/// The client's composition root: builds one client session on a stage (the window's, or a headless
/// test's): the platform on the stage's main-thread queue, the backend link and its liveness ping, the
/// dictionary, the screens. Logout throws the session away and builds a fresh one on the same stage.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly Stage stage;
    private readonly GameHostOptions options;
    private Node? sessionRoot;

    public GameHost(Stage stage, GameHostOptions options)
    {
        this.stage = stage;
        this.options = options;
        Session = StartSession();
    }

    /// <summary>The session playing now.</summary>
    public ClientSession Session { get; private set; }

    /// <summary>Raised after logout replaced the session with a fresh one.</summary>
    public event Action<ClientSession>? SessionReplaced;

    private ClientSession StartSession()
    {
        var platform = new ClientPlatform(options.Log, options.Preferences, stage.MainThread, options.Resources, options.Device, options.Clock);
        var session = new ClientSession(platform);
        ClientSession.Install(session);
        using var entered = session.Enter();
        ClientPlatform.Install(platform);
        if (options.Notifications is not null) NotificationPlatform.Desktop = options.Notifications;

        var address = options.ServiceAddress.ToString();
        GameSparksInitializer.settingsOverride = settings => settings with { ServiceAddress = address, PreviewServiceAddress = "" };
        _ = ServerManager.Adapter;
        new GameSparksInitializer().Initialize(platform);
        LanguageDictionary.Install(platform);

        sessionRoot = stage.Root.AddChild("Session");
        sessionRoot.AddComponent<PingChecker>();
        ServerManager.Adapter.OnStart();
        return session;
    }

    /// <summary>The name of what the player sees on top now (a screen, or an open window over it); null while nothing is up.</summary>
    public string? WhatIsOnTop()
    {
        for (var i = stage.Root.ChildCount - 1; i >= 0; i--)
        {
            var child = stage.Root.GetChild(i);
            if (child.ActiveSelf && child != sessionRoot) return child.Name;
        }
        return null;
    }

    /// <summary>Stops the session and builds a fresh one (after logout).</summary>
    public void ReplaceSession()
    {
        EndSession();
        Session = StartSession();
        SessionReplaced?.Invoke(Session);
    }

    private void EndSession()
    {
        using (Session.Enter())
        {
            sessionRoot?.Destroy();
            sessionRoot = null;
            Session.Platform.Dispose();
        }
        Session.Dispose();
    }

    public void Dispose() => EndSession();
}
