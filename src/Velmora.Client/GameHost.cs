using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Settings;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Services;
using Velmora.Engine.Services.Audio;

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

    /// <summary>The audio device the resources load clips for; silence when none.</summary>
    public IAudioDevice? Audio { get; init; }

    /// <summary>The pages of the game in drawing order, bottom first; the frame's own windows go above them.</summary>
    public IReadOnlyList<ScreenFactory> Screens { get; init; } = GameScreens.All;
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
    private Node? sessionNode;
    private bool replacing;

    public GameHost(Stage stage, GameHostOptions options)
    {
        this.stage = stage;
        this.options = options;
        Session = StartSession(firstScreen: "Splash");
    }

    /// <summary>The session playing now.</summary>
    public ClientSession Session { get; private set; }

    /// <summary>Raised after logout replaced the session with a fresh one.</summary>
    public event Action<ClientSession>? SessionReplaced;

    private ClientSession StartSession(string firstScreen)
    {
        // the device speaks the interface language the player chose in the settings, if any
        var device = new ChosenLanguageDevice(options.Device ?? new DesktopDeviceInfo(), options.Preferences);
        var platform = new ClientPlatform(options.Log, options.Preferences, stage.MainThread, options.Resources, device, options.Clock);
        var session = new ClientSession(platform) { GameCanvas = stage };
        ClientSession.Install(session);
        using var entered = session.Enter();
        if (options.Notifications is not null) NotificationPlatform.Desktop = options.Notifications;
        session.StartSound(options.Audio ?? new SilentAudioDevice(), stage);
        // players without a picture of their own show the packaged default avatars
        AvatarManager.pictureLoader = platform.Resources.LoadTexture;

        var address = options.ServiceAddress.ToString();
        GameSparksInitializer.settingsOverride = settings => settings with { ServiceAddress = address, PreviewServiceAddress = "" };
        _ = ServerManager.Adapter;
        new GameSparksInitializer().Initialize(platform);
        LanguageDictionary.Install(platform);

        // the liveness ping hears the window's pause and resume through the stage
        sessionNode = stage.Root.AddChild("Session");
        sessionNode.AddComponent<PingChecker>();

        UIManager.Create(session, stage, new ScreenFrameSetup(new BackendUiLink(), options.Screens) { FirstScreen = firstScreen });
        SettingsEffects.Start(session, stage);
        session.LoggedOut += OnLoggedOut;
        ServerManager.Adapter.OnStart();
        return session;
    }

    /// <summary>The name of what the player sees on top now (a page, or a window over it); null while nothing is up.</summary>
    public string? WhatIsOnTop()
    {
        for (var i = stage.Root.ChildCount - 1; i >= 0; i--)
        {
            var child = stage.Root.GetChild(i);
            // a window that is opening or closing counts once it is seen at all
            if (child.ActiveSelf && child != sessionNode && (child.GetComponent<CanvasGroup>()?.Alpha ?? 1) > 0) return child.Name;
        }
        return null;
    }

    // The logout runs inside the old session's code: the new one is built once that code has returned.
    private void OnLoggedOut(ClientSession ended)
    {
        if (replacing || ended != Session) return;
        replacing = true;
        stage.MainThread.Post(() =>
        {
            replacing = false;
            EndSession();
            // after a logout the sign-in screen comes back at once, without the splash
            Session = StartSession(firstScreen: "RegistrationActivity");
            SessionReplaced?.Invoke(Session);
        });
    }

    private void EndSession()
    {
        var ending = Session;
        using (ending.Enter())
        {
            ending.LoggedOut -= OnLoggedOut;
            // Not the service manager's stop: it resets the backend client, which forgets the stored sign-in,
            // and the next start would resume as the device's own account instead of the player. Disposing the
            // session closes the socket and keeps the token; a logout has already reset the client itself.
            foreach (var child in stage.Root.Children.ToArray()) child.Destroy();
            if (ending.UI is { } manager) manager.Destroy();
            sessionNode = null;
        }
        ending.Dispose();
    }

    public void Dispose()
    {
        if (!Session.IsDisposed) EndSession();
    }
}
