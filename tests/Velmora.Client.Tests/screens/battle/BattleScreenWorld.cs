using System.Text.Json.Nodes;
using GameSparksKovel;
using Velmora.Client.Battle;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Tests.Frame;
using Velmora.Client.Tests.ScreenServices;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Engine.Services;
using Velmora.Engine.Services.Audio;
using Velmora.Engine.Testing;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Tests.Screens.Battle;

/// <summary>
/// The battle screens on a headless stage, in a session of their own entered on this thread (so
/// these tests run in parallel): "me" against "rival" in a battle whose current round holds the
/// questions given, texts that are their keys' names, and a silent audio device that records what
/// would have played. Nothing answers the requests the round sends when it is finished.
/// </summary>
public sealed class BattleScreenWorld : IDisposable
{
    public const string Topic = "geography";
    private readonly ClientSession.Scope scope;

    public BattleScreenWorld(Question[] questions, string challenger = "me", int round = 1, string rounds = "",
        string[]? equipped = null, string[]? offered = null)
    {
        Platform = new ClientPlatform(Log, new MemoryPreferences(), new MainThreadQueue(), Resources, new FakeDevice());
        Session = new ClientSession(Platform);
        scope = Session.Enter();
        LocalizationStringsExt.texts = new KeyNameTexts();
        PackageSounds();
        // the customer's palette and topic catalogue as packaged, and the service's first level thresholds
        var assets = Repository.Assets();
        Resources.Texts[Palette.ResourcePath] = File.ReadAllText(Path.Combine(assets, "CustomerSpecific", "palette.json"));
        Resources.Texts[CategoryMetadata.ResourcePath] = File.ReadAllText(Path.Combine(assets, "CustomerSpecific", "category_metadata.xml"));
        XPSystem.calculator = new Calculator([0, 10, 25, 45, 70]);
        _ = ServerManager.Adapter;
        ServerManager.currentUser = new User { userId = "me", displayName = "Me" };
        ServerManager.currentUser.scriptData = Velmora.Client.Util.JsonValue.Object()
            .SetField("equippedPowerUps", Velmora.Client.Util.JsonValue.StringArray(equipped ?? []));
        GameSparksKovel.Config.Config.data = Velmora.Client.Util.JsonValue.Object().SetField("powerUps",
            Velmora.Client.Util.JsonValue.Object().SetField("types", Velmora.Client.Util.JsonValue.StringArray(offered ?? ["FiftyFifty", "Freeze", "DoubleChoice", "Flash", "Flip"])));
        Session.BattleHooks.ShowWaitForOpponent = () => HandedOverTo = "waiting";
        Session.BattleHooks.ShowRoundRecap = () => HandedOverTo = "recap";
        Game = HeadlessGame.Start(stage =>
        {
            Session.GameCanvas = stage;
            Session.StartSound(Audio, stage);
            UIManager.Create(Session, stage, new ScreenFrameSetup(new FakeUiBackend(),
                [RoundTopicScreen.Build, QuestionTopicScreen.Build, ScoreBar.Layout, PowerUpScreen.Layout, ScreenFlash.Layout]));
        });
        Game.Frame();

        var scriptData = new JsonObject { ["roundNumber"] = round };
        if (rounds.Length > 0) scriptData["battleStatus"] = JsonNode.Parse("{\"rounds\":[" + rounds + "]}");
        Battle = new BattleModel(new Challenge(null, BattleWorld.Details(scriptData.ToJsonString(), challenger: challenger)));
        Battle.currentRound.questionList = new QuestionList([.. questions], Topic);
        BattleModel.currentBattle = Battle;
        Heard();
    }

    public TestLog Log { get; } = new();
    public MemoryResources Resources { get; } = new();
    public SilentAudioDevice Audio { get; } = new();
    public ScoreBar Bar => ScoreBar.instance!;
    public ClientPlatform Platform { get; }
    public ClientSession Session { get; }
    public HeadlessGame Game { get; }
    public BattleModel Battle { get; }
    public Round Round => Battle.currentRound;

    /// <summary>"waiting" or "recap" once the round's last question was left.</summary>
    public string? HandedOverTo { get; private set; }

    public User Me => ServerManager.currentUser;
    public QuestionTopicScreen Sequencer => QuestionTopicScreen.instance!;
    public QuestionScreen Page => QuestionScreen.instance!;

    /// <summary>The path of the page that shows the current question.</summary>
    public string PagePath => QuestionTopicScreen.NodeName + "/" + Page.Name;

    /// <summary>The topic screen slides in and the player presses its start button once it has arrived.</summary>
    public void StartRound()
    {
        RoundTopicScreen.instance!.ShowRoundTopicScreen();
        Game.Advance(0.6);
        Game.Tap(RoundTopicScreen.NodeName + "/" + RoundTopicScreen.StartButtonName);
    }

    /// <summary>Lets the page slide in and the reading time pass until the answers have arrived and the clock runs.</summary>
    public void UntilAnswersShown()
    {
        var page = Page;
        var deadline = 30.0;
        while ((page.blocked || !page.timer.isTimerRunning) && deadline > 0)
        {
            Game.Frame();
            deadline -= Game.Host.FrameSeconds;
        }
        if (page.blocked) throw new InvalidOperationException("The answers never became active");
    }

    /// <summary>The path of the button that shows the answer with <paramref name="answerId"/>.</summary>
    public string ButtonOf(string answerId)
    {
        var button = Page.answerBtns.Single(b => b.answer?.id == answerId);
        return button.Node.Path.TrimStart('/');
    }

    /// <summary>The path of a wrong answer still on the screen (a FiftyFifty may have sent others away).</summary>
    public string AWrongButton() => Page.answerBtns.First(b => b.answer is { isCorrectAnswer: false } && !b.removed).Node.Path;

    public AnswerButton Button(string answerId) => Page.answerBtns.Single(b => b.answer?.id == answerId);

    /// <summary>What the current player's answer to <paramref name="question"/> was recorded as.</summary>
    public ChosenAnswer? Recorded(Question question) => Round.ChosenAnswerStore().GetChosenAnswersForPlayer(Me, question);

    /// <summary>The path of the page's power-up panel in <paramref name="slot"/> (0 to 2).</summary>
    public string PanelPath(int slot) => Sequencer.powerUpControllers[Sequencer.ModuloID(Sequencer.currentQuestionID)].Panels[slot].Node.Path;

    /// <summary>What a power-up panel does when tapped: the clock stops and the answers wait while its announcement plays; then its effect.</summary>
    public void FirePowerUp(PowerUpType type)
    {
        Page.StopTime();
        Page.SetAnswerButtonsInteractable(false);
        Page.PowerUpUsed(type, true);
    }

    /// <summary>What the effect channel played since the last call (clip names), in order.</summary>
    public List<string> Heard()
    {
        var heard = Audio.Events.Select(e => e.ToString()).Where(l => l.StartsWith("effects: OneShot Sounds/", StringComparison.Ordinal))
            .Select(l => l["effects: OneShot Sounds/".Length..]).ToList();
        Audio.ClearEvents();
        return heard;
    }

    /// <summary>A textual question with one right answer ("{id}-right") and three wrong ones ("{id}-wrong1" …).</summary>
    public static Question Textual(string id, float answerTime = 10, float questionTime = 3, string type = "Textual", string? picture = null) =>
        new(Velmora.Client.Util.JsonValue.Parse($$"""
            {"ID":"{{id}}","Description":"Question {{id}}?","Question type":"{{type}}","QuestionTime":{{questionTime}},"AnswerTime":{{answerTime}}
             {{(picture is null ? "" : ",\"ImageID\":\"" + picture + "\"")}},
             "Answers":[{"ID":"{{id}}-right","Correct":true,"Description":"Right"},{"ID":"{{id}}-wrong1","Correct":false,"Description":"Wrong one"},
                        {"ID":"{{id}}-wrong2","Correct":false,"Description":"Wrong two"},{"ID":"{{id}}-wrong3","Correct":false,"Description":"Wrong three"}]}
            """));

    public void Dispose()
    {
        // a fault in a callback is logged, not thrown: the test that caused it fails here
        var faults = Log.Exceptions.Concat(Log.Errors).ToList();
        Game.Dispose();
        scope.Dispose();
        Session.Dispose();
        if (faults.Count > 0) throw new Xunit.Sdk.XunitException("Logged faults:" + Environment.NewLine + string.Join(Environment.NewLine, faults));
    }

    private void PackageSounds()
    {
        var assets = Repository.Assets();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(assets, "Sounds"), "*.wav", SearchOption.AllDirectories))
            Resources.Clips.Add(Path.GetRelativePath(assets, Path.ChangeExtension(file, null)).Replace('\\', '/'));
    }
}

