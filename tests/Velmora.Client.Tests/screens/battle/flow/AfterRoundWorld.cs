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
using JsonValue = Velmora.Client.Util.JsonValue;

namespace Velmora.Client.Tests.Screens.Battle.Flow;

/// <summary>
/// Every battle page of the game's page list on a headless stage, in a session of its own: "me"
/// against "rival" in a battle whose current round holds the questions and both players' answers
/// given, the packaged palette and topics, texts that are their keys' names and sound that records
/// what played. Unless told otherwise, the shootout and the victory screen are stand-ins that only count their calls.
/// </summary>
public sealed class AfterRoundWorld : IDisposable
{
    public const string Topic = "geography";
    private readonly ClientSession.Scope scope;

    public AfterRoundWorld(Question[] questions, string rounds = "", string challenger = "rival", int round = 1, string extraScriptData = "",
        string[]? accepted = null, bool standIns = true)
    {
        Platform = new ClientPlatform(Log, new MemoryPreferences(), new MainThreadQueue(), Resources, new FakeDevice());
        Session = new ClientSession(Platform);
        scope = Session.Enter();
        LocalizationStringsExt.texts = new KeyNameTexts();
        var assets = Repository.Assets();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(assets, "Sounds"), "*.wav", SearchOption.AllDirectories))
            Resources.Clips.Add(Path.GetRelativePath(assets, Path.ChangeExtension(file, null)).Replace('\\', '/'));
        Resources.Texts[Palette.ResourcePath] = File.ReadAllText(Path.Combine(assets, "CustomerSpecific", "palette.json"));
        Resources.Texts[CategoryMetadata.ResourcePath] = File.ReadAllText(Path.Combine(assets, "CustomerSpecific", "category_metadata.xml"));
        XPSystem.calculator = new Calculator([0, 10, 25, 45, 70]);
        _ = ServerManager.Adapter;
        ServerManager.currentUser = new User { userId = "me", displayName = "Me" };
        ServerManager.currentUser.scriptData = JsonValue.Object().SetField("equippedPowerUps", JsonValue.StringArray([]));
        GameSparksKovel.Config.Config.data = JsonValue.Object().SetField("powerUps",
            JsonValue.Object().SetField("types", JsonValue.StringArray(["FiftyFifty", "Freeze", "DoubleChoice", "Flash", "Flip"])));
        if (standIns)
        {
            Session.ShowShootout = () => Shootouts++;
            Session.ShowVictory = won => Victories.Add(won);
        }
        Game = HeadlessGame.Start(stage =>
        {
            Session.GameCanvas = stage;
            Session.StartSound(Audio, stage);
            UIManager.Create(Session, stage, new ScreenFrameSetup(new FakeUiBackend(), [.. GameScreens.Battle]) { FirstScreen = "" });
        });
        Game.Frame();

        var scriptData = (JsonObject)JsonNode.Parse("{" + extraScriptData + "}")!;
        scriptData["roundNumber"] = round;
        if (rounds.Length > 0) scriptData["battleStatus"] = JsonNode.Parse("{\"rounds\":[" + rounds + "]}");
        Battle = new BattleModel(new Challenge(null, BattleWorld.Details(scriptData.ToJsonString(), challenger: challenger, accepted: accepted)));
        Battle.currentRound.questionList = new QuestionList([.. questions], Topic);
        BattleModel.currentBattle = Battle;
        Audio.ClearEvents();
    }

    public TestLog Log { get; } = new();
    public MemoryResources Resources { get; } = new();
    public SilentAudioDevice Audio { get; } = new();
    public ClientPlatform Platform { get; }
    public ClientSession Session { get; }
    public HeadlessGame Game { get; }
    public BattleModel Battle { get; }
    public Round Round => Battle.currentRound;
    public User Me => ServerManager.currentUser;
    public int Shootouts { get; private set; }
    public List<bool> Victories { get; } = [];

    public RoundRecapTopicScreen Recap => RoundRecapTopicScreen.instance!;
    public RecapScreen RecapPage => Recap.recapScreens[Recap.ModuloID(Recap.currentQuestionID)];
    public RecapAnswersArea RecapAnswers => RecapPage.Answers;

    /// <summary>One player's record of a round: their answers as (question, answer id or "" for none, gems, power-up).</summary>
    public static string Answers(string userId, params (string Question, string Answer, int Score, string PowerUp)[] answers) =>
        new JsonObject
        {
            [userId] = new JsonObject
            {
                ["chosenAnswers"] = new JsonArray(answers.Select(a => (JsonNode)new JsonObject
                {
                    ["questionId"] = a.Question, ["answerId"] = a.Answer, ["score"] = a.Score, ["elapsedTime"] = 4, ["usedPowerup"] = a.PowerUp,
                }).ToArray()),
            },
        }.ToJsonString()[1..^1];

    /// <summary>The clips the effect channel played since the last call, by name.</summary>
    public List<string> Heard()
    {
        const string prefix = "effects: OneShot Sounds/";
        var heard = Audio.Events.Select(e => e.ToString()).Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..]).ToList();
        Audio.ClearEvents();
        return heard;
    }

    /// <summary>The clip a channel other than the effects' was last told to play (the music).</summary>
    public string? LastMusic() => Audio.Events.LastOrDefault(e => e.Kind == AudioEventKind.Play && !e.Channel.StartsWith("effects", StringComparison.Ordinal))?.Clip;

    public void Dispose()
    {
        // a fault in a callback is logged, not thrown: the test that caused it fails here
        var faults = Log.Exceptions.Concat(Log.Errors).ToList();
        Game.Dispose();
        scope.Dispose();
        Session.Dispose();
        if (faults.Count > 0) throw new Xunit.Sdk.XunitException("Logged faults:" + Environment.NewLine + string.Join(Environment.NewLine, faults));
    }
}
