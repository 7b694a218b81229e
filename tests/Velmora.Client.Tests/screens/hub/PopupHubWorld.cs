using Velmora.Client.Backend;
using Velmora.Client.Platform;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Tests.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Services;
using Velmora.Engine.Testing;

namespace Velmora.Client.Tests.Hub;

/// <summary>
/// For the hub's popups: a headless client with every page built as the host builds them, the hub shown as after sign-in,
/// the build's tutorial and invite switches as given, and the player's data as the test writes it.
/// No service: the backend link is the test's.
/// </summary>
internal sealed class PopupHubWorld : IDisposable
{
    private readonly ClientSession.Scope scope;

    public PopupHubWorld(bool tutorial = true, bool invites = true, MemoryPreferences? preferences = null)
    {
        Preferences = preferences ?? new MemoryPreferences();
        Resources.Texts[Config.ResourcePath] =
            $"""<config><string name="loginStrategy">RegisterOrLogin</string><string name="agreementPopUpEnabled">false</string><string name="tutorialEnabled">{(tutorial ? "true" : "false")}</string><string name="invitePlayersEnabled">{(invites ? "true" : "false")}</string></config>""";
        Platform = new ClientPlatform(Log, Preferences, new MainThreadQueue(), Resources, new FakeDevice());
        Session = new ClientSession(Platform);
        scope = Session.Enter();
        Link.IsAvailable = true;
        Session.SignInLink = Link;
        LocalizationStringsExt.texts = new KeyNameTexts();
        Game = HeadlessGame.Start(stage =>
        {
            Session.GameCanvas = stage;
            UIManager.Create(Session, stage, new ScreenFrameSetup(new QuietBackend(), GameScreens.All));
        }, 540, 960);
        Game.Frame(2);
        Game.Advance(0.5);
        GameSparksKovel.ServerManager.currentUser.displayName = "Ada";
    }

    public TestLog Log { get; } = new();
    public MemoryPreferences Preferences { get; }
    public MemoryResources Resources { get; } = new();
    public FakeSignInLink Link { get; } = new();
    public ClientPlatform Platform { get; }
    public ClientSession Session { get; }
    public HeadlessGame Game { get; }

    public MainMenuScreen Hub => Session.mainMenuScreen!;

    /// <summary>The hub comes in as it does after a sign-in, with its first-visit checks.</summary>
    public void ShowHub()
    {
        ArriveInHub();
        Game.Advance(0.6);
    }

    /// <summary>The sign-in screen hands over to the hub; its slide has just begun.</summary>
    public void ArriveInHub() => Session.registrationActivity!.GoToHub();

    /// <summary>Merges <paramref name="data"/> into the signed-in player's data.</summary>
    public void PlayerData(JsonValue data) => GameSparksKovel.ServerManager.currentUser.ChangeScriptData(data, false);

    /// <summary>
    /// Runs frames, and what background work has posted to the client's queue, until
    /// <paramref name="condition"/> holds (pictures are read and shrunk on other threads).
    /// </summary>
    public void Settle(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Waited in vain for " + what);
            Platform.MainThread.Drain(Log);
            Game.Frame();
            Thread.Sleep(2);
        }
    }

    public bool IsOn(string path) => Game.Stage.Root.Find(path)?.ActiveInHierarchy == true;

    public void Dispose()
    {
        Game.Dispose();
        scope.Dispose();
        Session.Dispose();
    }
}
