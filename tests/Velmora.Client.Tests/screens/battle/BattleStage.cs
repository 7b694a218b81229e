using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Tests.Frame;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Scene;
using Velmora.Engine.Services;
using Velmora.Engine.Services.Audio;
using Velmora.Engine.Testing;
using BattleModel = Velmora.Client.Battle.Battle;
using User = Velmora.Client.Players.User;

namespace Velmora.Client.Tests.BattleScreens;

/// <summary>
/// The battle's screens on a headless stage, built as the host builds them: a session of its own
/// (entered on this thread, so these tests run in parallel), signed in as "me" with texts that are
/// their keys' names, the pages given under the screen manager, and sound that records what played.
/// </summary>
internal sealed class BattleStage : IDisposable
{
    private readonly ClientSession.Scope scope;

    public BattleStage(params ScreenFactory[] pages)
    {
        PackageSounds();
        Platform = new ClientPlatform(Log, new MemoryPreferences(), new MainThreadQueue(), Resources, new FakeDevice());
        Session = new ClientSession(Platform);
        scope = Session.Enter();
        LocalizationStringsExt.texts = new KeyNameTexts();
        _ = ServerManager.Adapter;
        ServerManager.currentUser = new User { userId = "me", displayName = "Me" };
        Game = HeadlessGame.Start(stage =>
        {
            Session.GameCanvas = stage;
            Session.StartSound(Audio, stage);
            UIManager.Create(Session, stage, new ScreenFrameSetup(new FakeUiBackend(), pages) { FirstScreen = "" });
        });
        Game.Frame();
    }

    public TestLog Log { get; } = new();
    public MemoryResources Resources { get; } = new();
    public SilentAudioDevice Audio { get; } = new();
    public ClientPlatform Platform { get; }
    public ClientSession Session { get; }
    public HeadlessGame Game { get; }
    public Stage Stage => Game.Stage;
    public User Me => ServerManager.currentUser;
    public ScoreBar Bar => Session.ScoreBar ?? throw new InvalidOperationException("no score bar built");

    /// <summary>A question page's answer button, low on the screen, with its outcome parts (page "Page", button "Answer").</summary>
    public static Node AnswerPage(ScreenContext context)
    {
        var ui = context.Ui;
        var button = ui.Image("Answer").AnchorCenter(x: 120, y: -520).Sized(860, 150);
        button.Add(ui.Image(KnowledgePointAnimator.MorpherName).Stretch());
        AnswerButtonEffects.AddTo(button, ui);
        return ui.Screen("Page", button);
    }

    // every clip of the game's assets/Sounds folder, as silent clips of the same names
    private void PackageSounds()
    {
        var assets = Repository.Assets();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(assets, "Sounds"), "*.wav", SearchOption.AllDirectories))
            Resources.Clips.Add(Path.GetRelativePath(assets, Path.ChangeExtension(file, null)).Replace('\\', '/'));
    }

    /// <summary>The clips played since the last call.</summary>
    public List<string> Heard()
    {
        var heard = Audio.Events.Select(e => e.ToString()).ToList();
        Audio.ClearEvents();
        return heard;
    }

    /// <summary>A running battle of "me" against "rival" made current, from its stored data.</summary>
    public BattleModel Battle(string scriptData = "{}", string challenger = "me") =>
        BattleModel.currentBattle = BattleWorld.BattleOf(scriptData, challenger: challenger);

    /// <summary>Puts <paramref name="node"/> on the stage and runs a frame, so its components start.</summary>
    public Node Show(Node node)
    {
        Stage.Root.Add(node);
        Game.Frame();
        return node;
    }

    public void Dispose()
    {
        Game.Dispose();
        scope.Dispose();
        Session.Dispose();
    }
}
