using Velmora.Client.Platform;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Building;
using Velmora.Engine.Scene;
using Velmora.Engine.Testing;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Tests.Frame;

/// <summary>
/// A headless client with the screen frame built as the host builds it: a session, the pages
/// given, the frame's own windows above them, and a backend link the test steers.
/// </summary>
internal sealed class ScreenFrame : IDisposable
{
    private readonly ClientSession.Scope scope;

    private ScreenFrame(ScreenFactory[] pages, int width, int height, Action? beforeStart = null)
    {
        Platform = new ClientPlatform(Log, new MemoryPreferences(), new Engine.Services.MainThreadQueue(), new MemoryResources(), new FakeDevice());
        Session = new ClientSession(Platform) { Browser = Links };
        scope = Session.Enter();
        Game = HeadlessGame.Start(stage =>
        {
            UIManager.Create(Session, stage, new ScreenFrameSetup(Backend, pages) { Sounds = Sounds });
            beforeStart?.Invoke();
        }, width, height);
        // the manager starts on the first frame after it was created
        Game.Frame();
    }

    public static ScreenFrame Start(params ScreenFactory[] pages) => new(pages, 540, 960);

    /// <summary>Runs <paramref name="beforeStart"/> after the pages are built and before the manager's first frame.</summary>
    public static ScreenFrame StartAfter(Action beforeStart, params ScreenFactory[] pages) => new(pages, 540, 960, beforeStart);

    public TestLog Log { get; } = new();
    public FakeUiBackend Backend { get; } = new();
    public CountingSounds Sounds { get; } = new();
    public RecordingBrowser Links { get; } = new();
    public ClientPlatform Platform { get; }
    public ClientSession Session { get; }
    public HeadlessGame Game { get; }
    public UIManager Manager => Session.UI!;

    public T Screen<T>(string name) where T : IHUD => (T)Manager.screens.Single(s => s.Name == name);

    /// <summary>A dictionary has arrived whose every text is its key's name.</summary>
    public void ReceiveKeyNameTexts()
    {
        LocalizationStringsExt.texts = new KeyNameTexts();
        Backend.DictionaryLoaded = true;
    }

    /// <summary>The alert window's title and body while it shows, else nothing.</summary>
    public (string Title, string Body)? ShownAlert
    {
        get
        {
            var window = AlertDispatcher.instance!;
            return window.isOpen ? (window.titleText.Text, window.bodyText.Text) : null;
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        scope.Dispose();
        Session.Dispose();
        Platform.Dispose();
    }

    /// <summary>A plain page with a "StartButton" that counts its presses.</summary>
    public static ScreenFactory Page(string name, params Func<ScreenContext, Node>[] children) => context =>
    {
        var page = context.Ui.Screen(name, context.Ui.Button("StartButton", "").AnchorCenter());
        foreach (var child in children) page.Add(child(context));
        return page.With<TestPage>();
    };

    /// <summary>A popup with its "Panel".</summary>
    public static Func<ScreenContext, Node> PopupNamed(string name) => context =>
        context.Ui.Screen(name, context.Ui.Panel(Popup.PanelName).AnchorCenter().Sized(600, 400)).With<Popup>().Inactive();

    /// <summary>A window named <paramref name="name"/>.</summary>
    public static ScreenFactory Window(string name) => context =>
        context.Ui.Screen(name, context.Ui.Panel("Panel").AnchorCenter().Sized(600, 400)).With<TestWindow>();
}

internal sealed class TestPage : IHUD
{
    public int Presses { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        Node.Require("StartButton").RequireComponent<Button>().Clicked += () => Presses++;
    }
}

internal sealed class TestWindow : WindowBehaviour;

internal sealed class RecordingBrowser : List<Uri>, IBrowser
{
    public void Open(Uri address) => Add(address);
}

internal sealed class CountingSounds : IFrameSounds
{
    public int TransitionSounds { get; private set; }
    public void PlayTransitionScrollDownSound() => TransitionSounds++;
}

internal sealed class FakeUiBackend : IUiBackend
{
    public event Action? ConnectionLost;
    public event Action? ConnectionEstablished;
    public event Action<Exception>? Maintenance;

    public bool forcePreviewMode { get; set; }
    public bool IsAuthenticated { get; set; }
    public bool DictionaryLoaded { get; set; }
    public string DeviceLanguage { get; set; } = "de";
    public List<string> LanguagesSent { get; } = [];
    public int AgreementChecks { get; private set; }

    public Promise UpdateLanguage(string language)
    {
        LanguagesSent.Add(language);
        return Promise.Resolved();
    }

    public void EnsureUserAgreementIsAccepted() => AgreementChecks++;

    public void LoseConnection() => ConnectionLost?.Invoke();
    public void EstablishConnection() => ConnectionEstablished?.Invoke();
    public void AnnounceMaintenance(Exception error) => Maintenance?.Invoke(error);
}
