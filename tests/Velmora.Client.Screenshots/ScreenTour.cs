/*
 * Drives the client through a fixed list of states and pictures each one in two sizes. Build must
 * run first: it installs a session with stub services, creates the screens and queues named steps
 * through Add, here and in the other Add...Steps methods. The host then calls OnFrame every frame,
 * which waits for the current step to settle, writes its pictures and enters the next step, and
 * asks the host to exit after the last. Steps share the session, the stage and the client's
 * singletons, so each one starts from what the previous one left.
 */
using GameSparksKovel;
using Velmora.Client.Game;
using Velmora.Client.Platform;
using Velmora.Client.Screens.Hub;
using Velmora.Client.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.MonoGame.Hosting;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screenshots;

/// <summary>
/// Builds the client's sign-in screens and hub on the window's stage with a backend link of its
/// own, then walks them through their states, writing a picture of each once it has settled.
/// </summary>
internal sealed partial class ScreenTour(string repository, string language, string folder, bool accessible = false) : IDisposable
{
    /// <summary>
    /// Counted in frames and not in seconds, so an animation that needs longer has to be sped up
    /// through the stage's clock.
    /// </summary>
    private const int SettleFrames = 45;
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];

    private readonly TourLink link = new();
    private readonly List<(string Name, Action Enter)> steps = [];
    private ClientSession session = null!;
    private Stage stage = null!;
    /// <summary>
    /// -1 means no step has been entered yet, so the first frame enters step 0 without taking a
    /// picture.
    /// </summary>
    private int step = -1, frames;

    public int Written { get; private set; }

    public void Build(Stage stage)
    {
        this.stage = stage;
        var log = new ConsoleLog();
        // the tour opens the first visit's tutorial and invite popup itself, each at its own step
        var preferences = new MemoryPreferences();
        // Both flags are stored before the hub exists, so it finds the tutorial and the invite
        // popup already seen.
        preferences.SetInt(HUBMatchOverviewFragment.TutorialSeenKey, 1);
        preferences.SetInt(HUBMatchOverviewFragment.InvitePlayersSeenKey, 1);
        var platform = new ClientPlatform(log, preferences, stage.MainThread, new FileResources(Path.Combine(repository, "assets"), log),
            new FakeDevice { Version = "1.0", Language = language });
        session = new ClientSession(platform) { GameCanvas = stage };
        ClientSession.Install(session);
        session.SignInLink = link;
        // The texts and the picture loader are set before UIManager creates the screens that use
        // them.
        LocalizationStringsExt.texts = new FileTexts(Path.Combine(repository, "src", "Velmora.Content", "data", "texts", language + ".json"));
        // Keeps the session entered until Build returns, as OnFrame does for each frame.
        using var entered = session.Enter();
        Velmora.Client.Players.AvatarManager.pictureLoader = platform.Resources.LoadTexture;
        UIManager.Create(session, stage, new ScreenFrameSetup(new QuietUi(), GameScreens.All));
        StartSettings();
        ServerManager.currentUser.displayName = language == "de" ? "Jörg Quizmeisterin-Übermütig" : "Jörg Quizmaster";
        ServerManager.currentUser.userId = "me";

        // A function and not a stored value, so the instance is looked up when a step runs.
        var signIn = () => RegistrationActivity.instance!;
        Add("splash", () =>
        {
            signIn().TurnOffScreen();
            Splash.instance!.TurnOnScreen();
            // held on screen for the picture: no hand-over
            Splash.instance!.Enabled = false;
            // A fade still running would overwrite the alpha set on the next line.
            stage.Tweens.Kill(Splash.instance!.cg);
            Splash.instance!.cg.Alpha = 1;
        });
        Add("signin-connecting", () =>
        {
            Splash.instance!.TurnOffScreen();
            // Undoes the hold of the splash step.
            Splash.instance!.Enabled = true;
            signIn().TurnOnScreen();
            signIn().HideLoginButton();
        });
        // The link reports itself available only from this step on, so the step before can show
        // the connecting state.
        Add("signin-ready", () => link.Establish());
        Add("signin-typed", () =>
        {
            signIn().firstField.Text = language == "de" ? "Jörg Quizmeisterin" : "Jörg Quizmaster";
            stage.Input.MoveFocus();
        });
        Add("signin-agreement", () => AgreementPopup.instance!.Show());
        Add("signin-two-fields", () =>
        {
            AgreementPopup.instance!.Node.SetActive(false);
            signIn().UseStrategy(new LoginByCodeAndUsername());
        });
        Add("signin-provider", () => signIn().UseStrategy(new LoginByOIDC()));
        Add("hub", () =>
        {
            signIn().TurnOffScreen();
            MainMenuScreen.instance!.TurnOnScreen();
        });
        Add("hub-matches", ShowBattles);
        Add("hub-matches-scrolled", () => BattleCollectionAdapter.instance!.listView.List.ScrollToIndex(4));
        Add("hub-requests", () => HUBMatchOverviewFragment.instance!.ChangeTab(1));
        Add("hub-match-limit", () =>
        {
            HUBMatchOverviewFragment.instance!.ChangeTab(0);
            MatchLimitPopup.Instance!.Show();
        });
        Add("hub-limit-reached", () =>
        {
            MatchLimitPopup.Instance!.Node.SetActive(false);
            GameController.instance.MaxGamesInTimeFrameReached = true;
            HUBMatchOverviewFragment.instance!.SetStartButtonState();
        });
        Add("hub-progression", () => MainMenuScreen.instance!.scrollview.SelectView(0));
        Add("hub-inventory", () => MainMenuScreen.instance!.scrollview.SelectView(2));
        Add("hub-leaderboards", () => MainMenuScreen.instance!.scrollview.SelectView(3));
        // The order of these calls is the order of the pictures and their numbers. The standing
        // steps come first because the profile step starts by leaving their page.
        AddStandingSteps();
        AddProfileAndTutorialSteps();
        AddSettingsSteps();
    }

    // ten battles and five requests as the service would list them, the overview loaded
    private void ShowBattles()
    {
        Velmora.Client.Battle.Battle.forfeitTimeInHours = HubSamples.ForfeitHours;
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var challenges = HubSamples.TenBattles(now).Concat(HubSamples.FiveRequests(now)).Select(d => new Challenge(null, d)).ToList();
        var controller = GameController.instance;
        controller.HandleChangedChallengeList(challenges);
        // Set by hand, since the challenges were passed in directly and not fetched.
        controller.challengesLoaded = true;
        var overview = HUBMatchOverviewFragment.instance!;
        overview.ChangeTab(0);
        overview.SetStartButtonState();
        overview.RefreshMatchRequestsCount();
    }

    /// <summary>
    /// Enters step 0 on the first call. After that, 44 calls return early and the 45th pictures the
    /// step and enters the next one in the same call, so a new step gets its full 45 frames before
    /// its own picture.
    /// </summary>
    public void OnFrame(MonoGameHost host)
    {
        using var entered = session.Enter();
        if (step >= 0 && ++frames < SettleFrames) return;
        if (step >= 0)
        {
            // Numbers start at 1 and have two digits, so the files sort in tour order: the first
            // is "01-splash-en-540x960.png" for an English tour without the accessible variant.
            foreach (var (width, height) in Sizes)
                host.Screenshot(Path.Combine(folder, $"{step + 1:00}-{steps[step].Name}-{language}{Variant}-{width}x{height}.png"), width, height);
            Written += Sizes.Length;
        }
        if (++step >= steps.Count)
        {
            // The last step's pictures are already written when this is reached.
            host.Exit();
            return;
        }
        frames = 0;
        steps[step].Enter();
    }

    private void Add(string name, Action enter) => steps.Add((name, enter));

    /// <summary>
    /// The session is null until Build has run, so a tour disposed before that has nothing to
    /// release.
    /// </summary>
    public void Dispose() => session?.Dispose();

    /// <summary>
    /// A sign-in link that connects only when the tour says so and never signs anyone in. The
    /// promise from InitializeGame is left unsettled and the Authenticated callback is dropped, so
    /// nothing moves the screens on by itself.
    /// </summary>
    private sealed class TourLink : ISignInLink
    {
        public event Action? Established;
        public Action? Authenticated { set { } }
        public bool IsAvailable { get; private set; }
        public bool IsAuthenticated => false;
        public string? PlayerId => null;
        public Promise InitializeGame() => new();

        public void Establish()
        {
            // Set before the event, so a handler that checks IsAvailable sees true.
            IsAvailable = true;
            Established?.Invoke();
        }
    }

    /// <summary>
    /// Gives the screens fixed answers. The empty event accessors drop subscribers, so no
    /// connection or maintenance notice can appear over a picture.
    /// </summary>
    private sealed class QuietUi : IUiBackend
    {
        public event Action? ConnectionLost { add { } remove { } }
        public event Action? ConnectionEstablished { add { } remove { } }
        public event Action<Exception>? Maintenance { add { } remove { } }
        public bool forcePreviewMode => false;
        public bool IsAuthenticated => false;
        public bool DictionaryLoaded => true;
        public string DeviceLanguage => "en";
        public Promise UpdateLanguage(string language) => Promise.Resolved();
        public void EnsureUserAgreementIsAccepted() { }
    }
}
