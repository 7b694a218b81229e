using GameSparksKovel;
using Velmora.Client;
using Velmora.Client.Platform;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Screenshots;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Hosting;
using Velmora.Engine.MonoGame.Hosting;
using Velmora.Engine.Scene;
using Velmora.Engine.Services;
using Velmora.Engine.Services.Audio;
using BattleModel = Velmora.Client.Battle.Battle;
using User = Velmora.Client.Players.User;

namespace Velmora.Bench.QuestionPage;

/// <summary>
/// Frame time of the shootout while the round's gems fall, clash and crack into the bar (the
/// animation played over and over), against a bare SpriteBatch drawing one frame of it (the clashes
/// under way) on the same device in the same process.
/// </summary>
internal static class ShootoutFrameBench
{
    private const double FrameSeconds = 1.0 / 60;

    public static void Run()
    {
        CapturedFrame? captured = null;
        using var host = new MonoGameHost(new MonoGameHostOptions
        {
            Width = 540, Height = 960, Screenshots = [], SettleFrames = 0,
            Build = stage => captured = Prepare(stage),
        });
        host.FirstFrameDrawn += h => ScoringFrameBench.Measure(h, captured!, "shootout with gems in flight");
        host.Run();
    }

    // Mia 7 against Jonas 4 from a standing of 6: seven and four gems fall, four clashes, three crack into the bar
    private static CapturedFrame Prepare(Stage stage)
    {
        var root = Repository.Root();
        var log = new ConsoleLog();
        var resources = new FileResources(Path.Combine(root, "assets"), log, new SilentAudioDevice());
        var platform = new ClientPlatform(log, new MemoryPreferences(), stage.MainThread, resources, new DesktopDeviceInfo());
        var session = new ClientSession(platform) { GameCanvas = stage };
        ClientSession.Install(session);
        Velmora.Client.Players.AvatarManager.pictureLoader = resources.LoadTexture;
        LocalizationStringsExt.texts = new FileTexts(Path.Combine(root, "src", "Velmora.Content", "data", "texts", "en.json"));
        _ = ServerManager.Adapter;
        ServerManager.currentUser = new User { userId = "mia", displayName = "Mia" };
        UIManager.Create(session, stage, new ScreenFrameSetup(new QuietBackend(), [ShootoutScreen.Build, ScoreBar.Layout, ScreenFlash.Layout]) { FirstScreen = "" });
        BattleModel.currentBattle = new BattleModel(new Challenge(null, new Velmora.Protocol.Challenges.ChallengeObject
        {
            ChallengeId = "c1",
            State = "RUNNING",
            Challenger = new() { Id = "mia", Name = "Mia" },
            Accepted = [new() { Id = "mia", Name = "Mia" }, new() { Id = "jonas", Name = "Jonas" }],
            ScriptData = (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse("""
                {"roundNumber":1,"battleStatus":{"rounds":[{"mia":{"chosenAnswers":[{"score":7}]},"jonas":{"chosenAnswers":[{"score":4}]}}]}}
                """)!,
        }));
        var screen = ShootoutScreen.instance!;
        // the run starts again as it ends, so every phase is measured in turn
        screen.animator.onFinished = () =>
        {
            ScoreBar.instance!.SetScoreForCurrentUser(6);
            ScoreBar.instance.RefreshGemsBarPosition();
            screen.animator.Animate(6, 7, 4);
        };
        screen.ShowShootoutScreen();
        // slide-in, bags, the drops: the clashes have begun
        for (var t = 0.0; t < 5.6; t += FrameSeconds) stage.Frame(FrameSeconds);
        var frame = new CapturedFrame();
        stage.Draw(frame);
        return frame;
    }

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
