using GameSparksKovel;
using Microsoft.Extensions.Time.Testing;
using Velmora.Client.Backend;
using Velmora.Client.Game;
using Velmora.Client.Platform;
using Velmora.Client.Screens.Hub;
using Velmora.Client.SignIn;
using Velmora.Client.Tests.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Services;
using Velmora.Engine.Testing;
using User = Velmora.Client.Players.User;

namespace Velmora.Client.Tests.Hub;

/// <summary>
/// The game's pages on a headless stage with the hub switched on and nobody to talk to: the player
/// "me" signed in, the service's clock a fake one the test moves, the challenges the service would
/// list handed to the game controller by the test. Texts are their keys' names.
/// </summary>
internal sealed class HubWorld : IDisposable
{
    public const string Hub = MainMenuScreen.NodeName;
    public const string Page = Hub + "/" + MainMenuScreen.PagesName + "/Strip/MatchOverviewPage";
    public const string BattleList = Page + "/" + HUBMatchOverviewFragment.ActiveMatchesName + "/" + BattleCollectionAdapter.ListName + "/Viewport/Content";
    public const string RequestList = Page + "/" + HUBMatchOverviewFragment.MatchRequestsName + "/" + RequestsCollectionAdapter.ListName + "/Viewport/Content";

    private readonly ClientSession.Scope scope;

    /// <param name="invite">The build's "invitePlayersEnabled".</param>
    /// <param name="firstVisit">The player has not seen the hub on this device yet: the tutorial and the invite popup open.</param>
    public HubWorld(string invite = "true", bool firstVisit = false)
    {
        if (!firstVisit)
        {
            Preferences.SetInt(HUBMatchOverviewFragment.TutorialSeenKey, 1);
            Preferences.SetInt(HUBMatchOverviewFragment.InvitePlayersSeenKey, 1);
        }
        Clock = new FakeTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(1_780_000_000_000));
        Resources.Texts[Config.ResourcePath] =
            $"""<config><string name="invitePlayersEnabled">{invite}</string><string name="tutorialEnabled">true</string></config>""";
        Platform = new ClientPlatform(Log, Preferences, Queue, Resources, new FakeDevice(), Clock);
        Session = new ClientSession(Platform);
        scope = Session.Enter();
        Session.SignInLink = new FakeSignInLink();
        LocalizationStringsExt.texts = new KeyNameTexts();
        Velmora.Client.Battle.Battle.forfeitTimeInHours = HubSamples.ForfeitHours;
        // the start-up ran when the player signed in
        GameController.instance.isInitialized = true;
        Resources.Clips.Add("Sounds/40");
        Game = HeadlessGame.Start(stage =>
        {
            Session.GameCanvas = stage;
            Session.StartSound(Audio, stage);
            UIManager.Create(Session, stage, new ScreenFrameSetup(new QuietBackend(), GameScreens.All));
        }, 540, 960);
        Game.Frame(2);
        _ = ServerManager.Adapter;
        ServerManager.currentUser = new User { userId = "me", displayName = "Me" };
        UIManager.instance.TurnOffAllScreens();
        Session.mainMenuScreen!.TurnOnScreen();
        Game.Frame(4);
    }

    public TestLog Log { get; } = new();

    /// <summary>Where the backend link's answers and time-outs wait for the main thread; the test drains it.</summary>
    public MainThreadQueue Queue { get; } = new();
    public Engine.Services.Audio.SilentAudioDevice Audio { get; } = new();
    public MemoryPreferences Preferences { get; } = new();
    public MemoryResources Resources { get; } = new();
    public FakeTimeProvider Clock { get; }
    public ClientPlatform Platform { get; }
    public ClientSession Session { get; }
    public HeadlessGame Game { get; }

    public HUBMatchOverviewFragment Overview => Session.matchOverview!;

    /// <summary>Now on the service's clock, in milliseconds.</summary>
    public long Now => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The service reports these challenges (a push, or the list the overview asked for); the rows follow.</summary>
    public void Service(params Protocol.Challenges.ChallengeObject[] challenges)
    {
        GameController.instance.HandleChangedChallengeList(challenges.Select(c => new Challenge(null, c)).ToList());
        // the overview reads the counts 0.2 s after a change
        Game.Advance(0.3);
    }

    /// <summary>The service reports news of a listed challenge (a pushed change): its battle reads it, the lists follow.</summary>
    public void Changed(Protocol.Challenges.ChallengeObject details)
    {
        var controller = GameController.instance;
        var challenge = controller.battlesListModel.Find(details.ChallengeId)!.challenge;
        challenge.UpdateFrom(details);
        controller.HandleChangedChallengeList([challenge]);
        Game.Advance(0.3);
    }

    /// <summary>The effects played since the last call.</summary>
    public List<string> EffectsHeard()
    {
        var heard = Audio.Events.Select(e => e.ToString()).Where(e => e.StartsWith("effects", StringComparison.Ordinal)).ToList();
        Audio.ClearEvents();
        return heard;
    }

    /// <summary>The rows of a list that exist now, by index.</summary>
    public IReadOnlyDictionary<int, Engine.Scene.Node> Rows(string list = BattleList)
    {
        var content = Game.Find(list);
        return content.Parent!.Parent!.RequireComponent<Engine.Widgets.RecyclingList>().VisibleRows;
    }

    public BattleView BattleRow(int index) => Rows()[index].RequireComponent<BattleView>();

    /// <summary>The battle row showing the challenge <paramref name="id"/>.</summary>
    public BattleView BattleRowOf(string id) =>
        Rows().Values.Select(r => r.RequireComponent<BattleView>()).Single(v => v.battle?.getId() == id);

    public RequestView RequestRow(int index) => Rows(RequestList)[index].RequireComponent<RequestView>();

    public bool IsOn(string path) => Game.Stage.Root.Find(path)?.ActiveInHierarchy == true;

    public void Dispose()
    {
        Game.Dispose();
        scope.Dispose();
        Session.Dispose();
    }
}
