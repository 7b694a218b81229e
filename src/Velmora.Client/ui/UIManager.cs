using Velmora.Engine.Scene;

namespace Velmora.Client.Ui;

/// <summary>
/// Owns the root under which every page lives. All pages are built when the manager is created
/// and switched off when it starts; the splash comes on first. It keeps the player's language on
/// the backend in step with the device, raises the connection and maintenance alerts, sends the
/// back key to whatever is on top, and offers the debug speed switches.
/// </summary>
public sealed partial class UIManager : Component
{
    /// <summary>The session's screen manager.</summary>
    public static UIManager instance =>
        ClientSession.Current.UI ?? throw new InvalidOperationException("No screen manager: the host creates one with UIManager.Create");

    private readonly ClientSession session;
    private readonly ScreenFrameSetup setup;
    private bool subscribed;

    private UIManager(ClientSession session, ScreenFrameSetup setup)
    {
        this.session = session;
        this.setup = setup;
    }

    /// <summary>Every page found under the root when the manager was created.</summary>
    public readonly List<IHUD> screens = [];

    /// <summary>Root children that were built switched off: switched off again when the manager starts.</summary>
    public readonly List<Node> childrenToTurnOff = [];

    /// <summary>Real seconds since the last language check.</summary>
    public float timer;

    /// <summary>The root every page lives under.</summary>
    public Node canvas = null!;

    /// <summary>The language code last sent to the backend.</summary>
    public string lastLanguage = "";

    /// <summary>
    /// True while the loader is up; true from the start, so the first <see cref="ShowLoader"/> is
    /// ignored until a <see cref="HideLoader"/> has run.
    /// </summary>
    public bool showsLoader = true;

    /// <summary>Raised whenever a popup has finished hiding; the hub reloads the player's data then.</summary>
    public event Action? PopupHidden;

    /// <summary>
    /// Builds every page of <paramref name="setup"/> under the stage's root, then the frame's own
    /// windows above them (the alert window, the message window, the spinner), and puts the manager
    /// on the root. The manager starts on the next frame: pages off, the splash on.
    /// </summary>
    public static UIManager Create(ClientSession session, Stage stage, ScreenFrameSetup setup)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(setup);
        var context = new ScreenContext(session, stage, setup.Art ?? FrameArt.Of(session));
        foreach (var build in setup.Screens.Concat(FrameWindows)) stage.Root.Add(build(context));
        var manager = new UIManager(session, setup);
        session.UI = manager;
        stage.Root.AddComponent(manager);
        return manager;
    }

    /// <summary>The page of type <typeparamref name="T"/>, or null.</summary>
    public T? Screen<T>() where T : IHUD => screens.OfType<T>().FirstOrDefault();

    protected override void OnCreate()
    {
        canvas = Node;
        foreach (var child in Node.Children.ToArray())
        {
            if (!child.ActiveSelf) childrenToTurnOff.Add(child);
            // switched on once so that each page's creation step captures its resting place
            child.SetActive(true);
            if (child.GetComponent<IHUD>() is { } screen) screens.Add(screen);
        }
        session.Disposing += Unsubscribe;
    }

    protected override void OnStart()
    {
        var input = Stage.Input;
        input.DragThreshold = Math.Max(input.DragThreshold, Stage.Screen.Density * input.DragThreshold / 160f);
        TurnOffAllScreens();
        foreach (var child in childrenToTurnOff) child.SetActive(false);
        screens.FirstOrDefault(s => s.Name == setup.FirstScreen)?.TurnOnScreen();
        // alerts raised while the pages were being built wait for the window until now
        if (!session.AlertQueue.IsShowing) session.AlertQueue.ShowNext();
        Subscribe();
        setup.Backend.EnsureUserAgreementIsAccepted();
    }

    protected override void OnUpdate()
    {
        timer += RealDeltaTime;
        if (timer < 1) return;
        timer = 0;
        CheckLanguage();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        session.Disposing -= Unsubscribe;
        if (session.UI == this) session.UI = null;
    }

    /// <summary>Switches every page off, back at its resting place.</summary>
    public void TurnOffAllScreens()
    {
        foreach (var screen in screens) screen.TurnOffScreen();
    }

    /// <summary>Debug switch: game time runs five times faster.</summary>
    public void GottaGoFast() => Stage.Clock.TimeScale = 5;

    /// <summary>Debug switch: game time runs fifteen times faster.</summary>
    public void GottaGoUltraFast() => Stage.Clock.TimeScale = 15;

    /// <summary>Debug switch: game time at its normal pace.</summary>
    public void GottaGoNormal() => Stage.Clock.TimeScale = 1;

    /// <summary>The sound of a page sliding away.</summary>
    public void PlayTransitionScrollDownSound() => setup.Sounds?.PlayTransitionScrollDownSound();

    internal void OnPopupHidden() => PopupHidden?.Invoke();

    // The language goes to the backend when it differs from what was sent last; the first check
    // after sign-in therefore always sends.
    private void CheckLanguage()
    {
        var language = setup.Backend.DeviceLanguage;
        if (!setup.Backend.IsAuthenticated || language == lastLanguage) return;
        lastLanguage = language;
        setup.Backend.UpdateLanguage(language).Catch(e => Stage.Log.Warning("UpdateLanguage: " + e.Message));
    }

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        Stage.BackPressed += OnBackPressed;
        SubscribeSystemAlerts();
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        Node.Stage?.BackPressed -= OnBackPressed;
        UnsubscribeSystemAlerts();
    }
}
