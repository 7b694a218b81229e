using Velmora.Client.Backend;
using Velmora.Client.Platform;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Tests.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Scene;
using Velmora.Engine.Services;
using Velmora.Engine.Testing;

namespace Velmora.Client.Tests.Hub;

/// <summary>
/// A headless client for one profile with every page built as the host builds them and no service: the packaged
/// configuration with registration and no agreement, the test's sign-in link, texts that are their keys' names, and
/// "Ada" signed in. A world derived from it finishes its session and then starts the game.
/// </summary>
internal abstract class HubClientWorld : IDisposable
{
    private readonly ClientSession.Scope scope;

    /// <param name="packaged">More of what the device and the package hold before the client starts.</param>
    /// <param name="device">The device the platform sees, given the preferences.</param>
    protected HubClientWorld(MemoryPreferences? preferences, bool tutorial, bool invites,
        Action<MemoryPreferences, MemoryResources>? packaged = null, Func<MemoryPreferences, IDeviceInfo>? device = null)
    {
        Preferences = preferences ?? new MemoryPreferences();
        Resources.Texts[Config.ResourcePath] =
            $"""<config><string name="loginStrategy">RegisterOrLogin</string><string name="agreementPopUpEnabled">false</string><string name="tutorialEnabled">{(tutorial ? "true" : "false")}</string><string name="invitePlayersEnabled">{(invites ? "true" : "false")}</string></config>""";
        packaged?.Invoke(Preferences, Resources);
        Device = device?.Invoke(Preferences) ?? new FakeDevice();
        Platform = new ClientPlatform(Log, Preferences, new MainThreadQueue(), Resources, Device);
        Session = new ClientSession(Platform);
        scope = Session.Enter();
        Link.IsAvailable = true;
        Session.SignInLink = Link;
        LocalizationStringsExt.texts = new KeyNameTexts();
    }

    public TestLog Log { get; } = new();
    public MemoryPreferences Preferences { get; }
    public MemoryResources Resources { get; } = new();
    public FakeSignInLink Link { get; } = new();
    public IDeviceInfo Device { get; }
    public ClientPlatform Platform { get; }
    public ClientSession Session { get; }
    public HeadlessGame Game { get; private set; } = null!;

    public MainMenuScreen Hub => Session.mainMenuScreen!;

    /// <summary>Builds the pages on a new stage, <paramref name="beforePages"/> and <paramref name="afterPages"/> around them, and lets them come in.</summary>
    protected void StartGame(Action<Stage>? beforePages = null, Action<Stage>? afterPages = null)
    {
        Game = HeadlessGame.Start(stage =>
        {
            Session.GameCanvas = stage;
            beforePages?.Invoke(stage);
            UIManager.Create(Session, stage, new ScreenFrameSetup(new QuietBackend(), GameScreens.All));
            afterPages?.Invoke(stage);
        }, 540, 960);
        Game.Frame(2);
        Game.Advance(0.5);
        GameSparksKovel.ServerManager.currentUser.displayName = "Ada";
    }

    public void Dispose()
    {
        Game.Dispose();
        Session.Dispose();
        scope.Dispose();
    }
}
