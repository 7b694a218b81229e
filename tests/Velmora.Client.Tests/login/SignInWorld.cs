using Velmora.Client.Backend;
using Velmora.Client.Game;
using Velmora.Client.Platform;
using Velmora.Client.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Services;
using Velmora.Engine.Testing;

namespace Velmora.Client.Tests.SignIn;

/// <summary>
/// A headless client with the hub and the sign-in screens built as the host builds them, a backend
/// link the test steers and a strategy that records what it was fed. The session is entered on the
/// test's thread only, so these worlds run in parallel.
/// </summary>
internal sealed class SignInWorld : IDisposable
{
    private readonly ClientSession.Scope scope;

    /// <param name="strategy">The packaged configuration's "loginStrategy".</param>
    /// <param name="agreement">The packaged configuration's "agreementPopUpEnabled".</param>
    /// <param name="texts">The dictionary; every text is its key's name unless given.</param>
    /// <param name="keepStrategy">Keep the configured strategy instead of the recording one.</param>
    public SignInWorld(string strategy = "RegisterOrLogin", string agreement = "false", MemoryPreferences? preferences = null,
        ILocalizedTexts? texts = null, bool keepStrategy = false, bool available = true)
    {
        Preferences = preferences ?? new MemoryPreferences();
        Resources.Texts[Config.ResourcePath] =
            $"""<config><string name="loginStrategy">{strategy}</string><string name="agreementPopUpEnabled">{agreement}</string></config>""";
        Platform = new ClientPlatform(Log, Preferences, new MainThreadQueue(), Resources, new FakeDevice());
        Session = new ClientSession(Platform);
        scope = Session.Enter();
        Link.IsAvailable = available;
        Session.SignInLink = Link;
        LocalizationStringsExt.texts = texts ?? new KeyNameTexts();
        Game = HeadlessGame.Start(stage =>
        {
            Session.GameCanvas = stage;
            UIManager.Create(Session, stage, new ScreenFrameSetup(new AgreementCheck(), GameScreens.All));
        }, 540, 960);
        // the manager starts on the first frame after it was created; the splash hands over on the next
        Game.Frame(2);
        if (!keepStrategy) SignIn.UseStrategy(Strategy);
        Game.Advance(0.5);
    }

    public TestLog Log { get; } = new();
    public MemoryPreferences Preferences { get; }
    public MemoryResources Resources { get; } = new();
    public FakeSignInLink Link { get; } = new();
    public RecordingStrategy Strategy { get; } = new();
    public ClientPlatform Platform { get; }
    public ClientSession Session { get; }
    public HeadlessGame Game { get; }

    public RegistrationActivity SignIn => Session.registrationActivity!;

    public bool IsOn(string path) => Game.Stage.Root.Find(path)?.ActiveInHierarchy == true;

    /// <summary>The alert window's title while it is open, else null.</summary>
    public string? AlertShown => AlertDispatcher.instance is { isOpen: true } window ? window.titleText.Text : null;

    public void Dispose()
    {
        Game.Dispose();
        scope.Dispose();
        Session.Dispose();
    }

    // the screen manager's start asks the game controller, as the host's backend link does
    private sealed class AgreementCheck : IUiBackend
    {
        public event Action? ConnectionLost { add { } remove { } }
        public event Action? ConnectionEstablished { add { } remove { } }
        public event Action<Exception>? Maintenance { add { } remove { } }
        public bool forcePreviewMode => false;
        public bool IsAuthenticated => false;
        public bool DictionaryLoaded => true;
        public string DeviceLanguage => "de";
        public Promise UpdateLanguage(string language) => Promise.Resolved();
        public void EnsureUserAgreementIsAccepted() => GameController.instance.EnsureUserAgreementIsAccepted();
    }
}

internal sealed class FakeSignInLink : ISignInLink
{
    public event Action? Established;
    public Action? Authenticated { get; set; }
    public bool IsAvailable { get; set; }
    public bool IsAuthenticated { get; set; }
    public string? PlayerId => IsAuthenticated ? Player : null;
    public string Player { get; set; } = "player-1";
    public List<Promise> StartUps { get; } = [];

    public Promise InitializeGame()
    {
        var startUp = new Promise();
        StartUps.Add(startUp);
        return startUp;
    }

    public void Establish()
    {
        IsAvailable = true;
        Established?.Invoke();
    }

    public void SignedIn()
    {
        IsAuthenticated = true;
        Authenticated?.Invoke();
    }
}

/// <summary>A strategy with the fields of the default build that records each attempt and lets the test answer it.</summary>
internal sealed class RecordingStrategy : RegisterOrLogin
{
    public List<(string UserName, Promise Answer)> Attempts { get; } = [];

    public override Promise ProcessCredentials()
    {
        var answer = new Promise();
        Attempts.Add((GetUserName(), answer));
        return answer;
    }
}

/// <summary>The key names as texts, except the ones given, which are empty.</summary>
internal sealed class TextsWithout(params LocalizationStrings[] missing) : ILocalizedTexts
{
    public string Value(LocalizationStrings key) => missing.Contains(key) ? "" : key.ToString();
    public Promise<string> ValueAsync(LocalizationStrings key) => Promise<string>.Resolved(Value(key));
}
