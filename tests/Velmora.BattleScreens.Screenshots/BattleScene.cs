using GameSparksKovel;
using Velmora.Client;
using Velmora.Client.Platform;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Screenshots;
using Velmora.Client.Ui;
using Velmora.Client.Tests.Support;
using Velmora.Client.Util;
using Velmora.Engine.Hosting;
using Velmora.Engine.Scene;
using Velmora.Engine.Services;
using Velmora.Engine.Services.Audio;
using User = Velmora.Client.Players.User;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.BattleScreens.Screenshots;

/// <summary>
/// A client session on a stage with the battle's pages as the host builds them, the packaged pictures
/// and the English texts, signed in as "Mia" against "Jonas": the question page, the score bar, the
/// announcement, the two popups, the screen flash.
/// </summary>
public sealed class BattleScene
{
    private BattleScene(ClientSession session, Stage stage)
    {
        Session = session;
        Stage = stage;
    }

    public ClientSession Session { get; }
    public Stage Stage { get; }
    public ScoreBar Bar => Session.ScoreBar!;
    internal QuestionPageMockup Page => Stage.Root.Require(QuestionPageMockup.NodeName).RequireComponent<QuestionPageMockup>();

    /// <summary>The pages in drawing order, bottom first: where the host lists them.</summary>
    public static IReadOnlyList<ScreenFactory> Pages { get; } =
    [
        QuestionPageMockup.Layout,
        ScoreBar.Layout,
        PowerUpScreen.Layout,
        UnlockPowerupPanel.Layout,
        ClaimPowerUpPopup.Layout,
        QuestionReportPopup.Layout,
        Velmora.Client.Screens.Hub.Profile.QuestionSubmitPopup.Layout,
        ScreenFlash.Layout,
    ];

    public static BattleScene Build(Stage stage)
    {
        var root = Repository.Root();
        var log = new ConsoleLog();
        var preferences = new MemoryPreferences();
        var resources = new FileResources(Path.Combine(root, "assets"), log, new SilentAudioDevice());
        var platform = new ClientPlatform(log, preferences, stage.MainThread, resources, new DesktopDeviceInfo());
        var session = new ClientSession(platform) { GameCanvas = stage };
        ClientSession.Install(session);
        Velmora.Client.Players.AvatarManager.pictureLoader = resources.LoadTexture;
        LocalizationStringsExt.texts = new FileTexts(Path.Combine(root, "src", "Velmora.Content", "data", "texts", "en.json"));
        _ = ServerManager.Adapter;
        ServerManager.currentUser = new User { userId = "mia", displayName = "Mia" };
        UIManager.Create(session, stage, new ScreenFrameSetup(new QuietBackend(), Pages) { FirstScreen = "" });
        return new BattleScene(session, stage);
    }

    /// <summary>Mia's battle against Jonas in round 2, Jonas having opened it, with the bar and bags up.</summary>
    public void StartRound(int standing = 7)
    {
        BattleModel.currentBattle = new BattleModel(new Challenge(null, new Velmora.Protocol.Challenges.ChallengeObject
        {
            ChallengeId = "c1",
            State = "RUNNING",
            Challenger = new() { Id = "mia", Name = "Mia" },
            Accepted = [new() { Id = "mia", Name = "Mia" }, new() { Id = "jonas", Name = "Jonas" }],
            ScriptData = (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse("""
                {"roundNumber":2,"battleStatus":{"rounds":[{"mia":{"chosenAnswers":[{"score":3}]},"jonas":{"chosenAnswers":[{"score":2}]}},
                 {"jonas":{"chosenAnswers":[{"score":4}]}}]}}
                """)!,
        }));
        var battle = BattleModel.currentBattle;
        Bar.SetPlayer(battle.player);
        Bar.SetOpponent(battle.opponent);
        Bar.SetScoreForCurrentUser(standing);
        Bar.ShowScoreBar();
        Bar.ShowScoreBags();
        Bar.ShowAvatars(0.3f);
    }

    // nobody to talk to: the pictures need no service
    private sealed class QuietBackend : IUiBackend
    {
        public event Action? ConnectionLost { add { } remove { } }
        public event Action? ConnectionEstablished { add { } remove { } }
        public event Action<Exception>? Maintenance { add { } remove { } }
        public bool forcePreviewMode { get; set; }
        public bool IsAuthenticated => false;
        public bool DictionaryLoaded => true;
        public string DeviceLanguage => "en";
        public Promise UpdateLanguage(string language) => Promise.Resolved();
        public void EnsureUserAgreementIsAccepted() { }
    }
}
