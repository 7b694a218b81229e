/*
 * Takes pictures of the battle screens by running a list of named steps on one stage. Build sets
 * up the session and the static data, creates the screens and registers the steps; OnFrame, called
 * once per host frame, then photographs the step on show and enters the next, and leaves the host
 * after the last one. A step starts its own battle through Begin, because stage, screens and
 * current battle are shared by all of them, and then drives the clock itself with Play and the
 * Until methods. Build must run before OnFrame.
 */
using System.Text.Json.Nodes;
using GameSparksKovel;
using Velmora.Client;
using Velmora.Client.Battle;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Ui;
using Velmora.Client.Tests.Support;
using Velmora.Client.Util;
using Velmora.Engine.Drawing;
using Velmora.Engine.Hosting;
using Velmora.Engine.MonoGame.Hosting;
using Velmora.Engine.Scene;
using Velmora.Protocol.Challenges;
using BattleModel = Velmora.Client.Battle.Battle;
using JsonValue = Velmora.Client.Util.JsonValue;

namespace Velmora.QuestionScreens.Screenshots;

/// <summary>
/// Builds the battle screens on the window's stage with a battle of its own (no service), then
/// walks them through their states: each step sets a state up, plays game time up to the moment to
/// show and holds the clock there, and a picture of it is written at both phone sizes.
/// </summary>
internal sealed partial class BattleTour(string repository, string language, string folder, string? only, bool accessible = false) : IDisposable
{
    /// <summary>
    /// Host frames to wait between entering a step and taking its pictures. Game time stands still
    /// meanwhile.
    /// </summary>
    private const int SettleFrames = 20;
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];

    private readonly List<(string Name, Action Enter)> steps = [];
    /// <summary>
    /// Empty until Build has run, as is the stage.
    /// </summary>
    private ClientSession session = null!;
    private Stage stage = null!;
    /// <summary>
    /// A step of -1 means that none has been entered, so the first OnFrame call takes no picture.
    /// The frames count the wait within the current step.
    /// </summary>
    private int step = -1, frames;

    public int Written { get; private set; }

    private string Pictures => Path.Combine(repository, "src", "Velmora.Content", "data", "pictures");

    public void Build(Stage stage)
    {
        this.stage = stage;
        var log = new ConsoleLog();
        var platform = new ClientPlatform(log, new MemoryPreferences(), stage.MainThread, new FileResources(Path.Combine(repository, "assets"), log),
            new FakeDevice { Language = language });
        session = new ClientSession(platform) { GameCanvas = stage };
        ClientSession.Install(session);
        // The session stays entered to the end of this method. OnFrame enters it again for its own
        // work.
        using var entered = session.Enter();
        // The texts, the user, the configuration and the topic titles are static state, and they
        // are all set before UIManager.Create builds the screens.
        LocalizationStringsExt.texts = new FileTexts(Path.Combine(repository, "src", "Velmora.Content", "data", "texts", language + ".json"));
        AvatarManager.pictureLoader = platform.Resources.LoadTexture;
        // Only the reading of the property matters here; its value is dropped.
        _ = ServerManager.Adapter;
        // The id "me" is the one used for the player in the battles built below.
        ServerManager.currentUser = new User { userId = "me", displayName = language == "de" ? "Jörg Quizmeisterin" : "Jörg Quizmaster" };
        // The order sets the slots: Fire(0) plays FiftyFifty, Fire(1) Freeze and Fire(2)
        // DoubleChoice.
        ServerManager.currentUser.scriptData = JsonValue.Parse("""{"equippedPowerUps":["FiftyFifty","Freeze","DoubleChoice"]}""");
        // Flash and Flip are listed although the player has not equipped them, because the rival
        // uses them in two of the steps.
        GameSparksKovel.Config.Config.data = JsonValue.Parse("""{"powerUps":{"types":["FiftyFifty","Freeze","DoubleChoice","Flash","Flip"]}}""");
        XPSystem.calculator = new Calculator([0, 10, 25, 45, 70, 100]);
        XPSystem.sharedInstance.xpByCategory["geography"] = 33;
        foreach (var topic in CategoryMetadata.categoryMetadata.Values) topic.languageSpecificSetup(Title(topic.id), "");
        // A screen that a step reaches through its instance needs its builder in this list.
        UIManager.Create(session, stage, new ScreenFrameSetup(new QuietUi(),
            [BattleTimeView.Build, OpponentScreen.Build, RoundTopicScreen.Build, QuestionTopicScreen.Build, WaitForOpponentScreen.Build,
             RoundRecapTopicScreen.Build, ShootoutScreen.Build, RoundReviewScreen.Build, VictoryScreen.Build, ScoreBar.Layout, PowerUpScreen.Layout,
             RematchPopup.Build, ScreenFlash.Layout]));
        // the accessible tour: the colour-vision-safe palette and larger text, put into effect as the host does
        session.Settings.ColourSafePalette = accessible;
        session.Settings.LargerText = accessible;
        Velmora.Client.Settings.SettingsEffects.Start(session, stage);
        // This only records the steps; the first one runs when OnFrame is called.
        AddSteps();
    }

    public void OnFrame(MonoGameHost host)
    {
        using var entered = session.Enter();
        // The frames restart at 0 with each step, so 19 calls return here and the twentieth goes
        // on to the pictures.
        if (step >= 0 && ++frames < SettleFrames) return;
        if (step >= 0)
        {
            // The first step in English gives "01-topic-en-540x960.png". The number is the place
            // in the full list, so a step keeps it when only some of the steps are run.
            foreach (var (width, height) in Sizes)
                host.Screenshot(Path.Combine(folder, $"{step + 1:00}-{steps[step].Name}-{language}{(accessible ? "-accessible" : "")}-{width}x{height}.png"), width, height);
            Written += Sizes.Length;
        }
        // Moves on by at least one step, then past those whose name lacks the wanted text; upper
        // and lower case count as different. If no name fits, the index runs to the end and the
        // host exits with nothing written.
        do step++;
        while (step < steps.Count && only is not null && !steps[step].Name.Contains(only, StringComparison.Ordinal));
        if (step >= steps.Count)
        {
            host.Exit();
            return;
        }
        frames = 0;
        // The clock was stopped for the last picture and has to run again before the step plays
        // its time.
        stage.Clock.TimeScale = 1;
        steps[step].Enter();
        // the moment is held for the picture
        stage.Clock.TimeScale = 0;
    }

    /// <summary>
    /// The order of the calls sets the numbers in the picture names, so a step put in the middle
    /// renumbers those after it. Times after UntilAnswersShown count from the moment the answers
    /// can be tapped, the others from the opening of the screen.
    /// </summary>
    private void AddSteps()
    {
        Add("topic", () =>
        {
            Begin(Ocean());
            // The question screen is closed explicitly so that the topic screen stands alone.
            QuestionTopicScreen.instance!.TurnOffScreen();
            RoundTopicScreen.instance!.ShowRoundTopicScreen();
            Play(1.2);
        });
        Add("text-reading", () =>
        {
            StartQuestions(Ocean());
            // Two seconds lie within the three seconds of question time, so the answers are not
            // yet open.
            Play(0.5 + 1.5);
        });
        Add("text-answering", () =>
        {
            StartQuestions(Ocean());
            UntilAnswersShown();
            Play(3.2);
        });
        Add("right-gems-flying", () =>
        {
            StartQuestions(Ocean());
            UntilAnswersShown();
            Play(1.3);
            Tap("right");
            Play(1.5 + 0.45);
        });
        Add("right-knowledge-point", () =>
        {
            StartQuestions(Ocean());
            UntilAnswersShown();
            Play(1.3);
            Tap("right");
            Play(4.25 + 0.5 + 0.55);
        });
        Add("wrong", () =>
        {
            StartQuestions(Ocean());
            UntilAnswersShown();
            Play(2);
            Tap("wrong2");
            Play(0.5);
        });
        Add("time-up", () =>
        {
            StartQuestions(Ocean());
            UntilAnswersShown();
            // The answer time is 10 seconds; the 0.1 runs it out and the 0.3 shows what follows.
            Play(10.1 + 0.3);
        });
        Add("picture-question", () =>
        {
            StartQuestions(Paints(withPicture: true));
            UntilAnswersShown();
            Play(2.5);
        });
        Add("picture-answers", () =>
        {
            StartQuestions(Flags());
            UntilAnswersShown();
            Play(2.5);
        });
        Add("picture-answers-right", () =>
        {
            StartQuestions(Flags());
            UntilAnswersShown();
            Play(2.5);
            Tap("right");
            Play(0.6);
        });
        Add("picture-unavailable", () =>
        {
            // The question is of the picture type but its image is left unset, which brings up the
            // screen's state for a missing picture.
            StartQuestions(Paints(withPicture: false));
            UntilAnswersShown();
            Play(1.5);
        });
        Add("fiftyfifty", () =>
        {
            StartQuestions(Ocean());
            UntilAnswersShown();
            Play(1);
            Fire(0);
            // the announcement, then the first wrong answer flies off and the second is on its way
            UntilEffect();
            Play(0.4 + 0.4 + 0.2);
        });
        Add("freeze", () =>
        {
            StartQuestions(Ocean());
            UntilAnswersShown();
            Play(2.5);
            // Slot 1 is Freeze. UntilEffect makes the seconds below count from the start of the
            // effect and not from the tap.
            Fire(1);
            UntilEffect();
            Play(1 + 6.4);
        });
        Add("doublechoice", () =>
        {
            StartQuestions(Ocean());
            UntilAnswersShown();
            Play(1.5);
            Fire(2);
            UntilEffect();
            Play(1.2);
            // The first of the two choices is a wrong one, and the picture shows the question
            // still waiting for the second.
            Tap("wrong1");
            Play(0.4);
        });
        Add("doublechoice-resolved", () =>
        {
            StartQuestions(Ocean());
            UntilAnswersShown();
            Play(1.5);
            Fire(2);
            UntilEffect();
            Play(1.2);
            Tap("wrong1");
            Play(0.4);
            // The second choice must come after the first has been taken in, hence the 0.4 seconds
            // between them.
            Tap("right");
            Play(0.35 + 0.3 + 0.6 + 0.3 + 0.6 + 0.3 + 0.3);
        });
        Add("powerup-announced", () =>
        {
            StartQuestions(Ocean());
            UntilAnswersShown();
            Play(1);
            Fire(1);
            // There is no wait for the effect here: the time counts from the tap, so that the
            // announcement itself is caught.
            Play(1.9);
        });
        Add("flip-received", () =>
        {
            // The rival's power-up comes in through the battle data, as part of an answer they
            // gave earlier in this round.
            StartQuestions(Ocean(), opponentPowerUp: "Flip");
            UntilAnswersShown();
            Play(0.5 + 4 * 0.25 + 0.4);
        });
        Add("flash-received", () =>
        {
            StartQuestions(Ocean(), opponentPowerUp: "Flash");
            // Played from the opening of the screen, without waiting for the answers, as the
            // effect is to be seen before that.
            Play(2.6);
        });
        AddFlowSteps();
        AddEndOfBattleSteps();
    }

    // --- a round of its own for every step ---------------------------------------------------------

    private void Begin(Question question, string opponentPowerUp = "")
    {
        // Stops leftover motion first, so that nothing moves or fades the nodes again after they
        // have been reset.
        stage.Tweens.KillAll();
        // gems stopped in mid-flight by the step before would hang in the air
        foreach (var gem in stage.Root.DescendantsAndSelf().Where(n => n.Name.StartsWith("FlyingGem", StringComparison.Ordinal)).ToList()) gem.Destroy();
        PowerUpScreen.instance?.Node.SetActive(false);
        UIManager.instance.TurnOffAllScreens();
        // Without a power-up this stays empty and the battle has "rounds":[]. With "Flip" there is
        // one round, in which only the rival has answered and that answer names the power-up.
        var rivalRound = opponentPowerUp.Length == 0 ? "" : new JsonObject
        {
            ["rival"] = new JsonObject
            {
                ["chosenAnswers"] = new JsonArray(new JsonObject
                {
                    ["questionId"] = question.id, ["answerId"] = "x", ["score"] = 2, ["elapsedTime"] = 5, ["usedPowerup"] = opponentPowerUp,
                }),
            },
        }.ToJsonString();
        var scriptData = new JsonObject
        {
            ["roundNumber"] = 1,
            ["battleStatus"] = JsonNode.Parse("{\"rounds\":[" + rivalRound + "]}"),
        };
        var details = new ChallengeObject
        {
            ChallengeId = "tour",
            State = "RUNNING",
            // the rival opened the round when one of their power-ups waits on it
            Challenger = new ChallengePlayer { Id = opponentPowerUp.Length == 0 ? "me" : "rival", Name = "" },
            Accepted = [new ChallengePlayer { Id = "me", Name = ServerManager.currentUser.displayName }, new ChallengePlayer { Id = "rival", Name = "Ada Lovelace" }],
            ScriptData = scriptData,
        };
        var battle = new BattleModel(new Challenge(null, details));
        // A round gets two questions. The first is the one to show and the second only fills the
        // place after it.
        battle.currentRound.questionList = new QuestionList([question, Ocean()], "geography");
        // The battle is complete, questions included, before it becomes current and a screen reads
        // it.
        BattleModel.currentBattle = battle;
        RoundTopicScreen.instance!.UpdateScoreBarWithStateOfBattle(battle);
        ScoreBar.instance!.ShowScoreBar();
        ScoreBar.instance.playerNameTxt.Alpha = ScoreBar.instance.opponentNameTxt.Alpha = 1;
    }

    private void StartQuestions(Question question, string opponentPowerUp = "")
    {
        Begin(question, opponentPowerUp);
        QuestionTopicScreen.instance!.ShowQuestionScreen();
    }

    /// <summary>
    /// Looked up at each use and not kept, so a loop that plays frames sees the page that is
    /// current then.
    /// </summary>
    private static QuestionScreen Page => QuestionScreen.instance!;

    private void UntilAnswersShown()
    {
        // Plays frames until the page takes input and its timer runs. After 20 seconds of game
        // time it goes on without an error, and the picture then shows whatever stands there.
        for (var i = 0; i < 60 * 20 && (Page.blocked || !Page.timer.isTimerRunning); i++) stage.Frame(1.0 / 60);
    }

    // the panel's firing burst and the announcement have played: the effect has begun
    private void UntilEffect()
    {
        // The page notes the power-up it has used once the effect begins, and that ends the wait.
        // It also ends after 10 seconds of game time.
        for (var i = 0; i < 60 * 10 && Page.usedPowerupThisQuestion.Length == 0; i++) stage.Frame(1.0 / 60);
    }

    private void Play(double seconds)
    {
        // Plays whole frames and then the rest, so the total is exact: 0.04 seconds are two frames
        // of 1/60 and one of about 0.0067. The small limit keeps a rounding remainder from adding
        // another frame.
        for (var left = seconds; left > 1e-9; left -= 1.0 / 60) stage.Frame(Math.Min(1.0 / 60, left));
    }

    /// <summary>
    /// Finds "right" in "ocean-right" and also in "flags-right0", where a digit follows; that is
    /// why the id is searched and not compared. An answer that is not on the page makes First
    /// throw.
    /// </summary>
    private static void Tap(string answer) =>
        Page.answerBtns.First(b => b.answer!.id.Contains("-" + answer, StringComparison.Ordinal)).SelectAnswer();

    /// <summary>
    /// Takes the panels that belong to the question now on show, which ModuloID maps to one of the
    /// controllers. The slot counts from 0 in the order of the equipped power-ups.
    /// </summary>
    private static void Fire(int slot) =>
        QuestionTopicScreen.instance!.powerUpControllers[QuestionTopicScreen.instance.ModuloID(QuestionTopicScreen.instance.currentQuestionID)].Panels[slot].Click();

    // --- the questions shown -------------------------------------------------------------------------

    private static Question Ocean() => Make("ocean", "Textual", "Which is the largest ocean on Earth?",
        ["The Pacific Ocean", "The Atlantic Ocean", "The Indian Ocean", "The Arctic Ocean"]);

    private Question Paints(bool withPicture)
    {
        // The first text passed to Make is the right answer, here the green that the blue and
        // yellow paints give.
        var question = Make("paints", "ShowAndTell", "Which colour do you get when you mix these two paints?", ["Green", "Purple", "Orange", "Brown"]);
        if (withPicture) question.image = Texture.Load(Path.Combine(Pictures, "paint_blue_yellow.png"));
        return question;
    }

    private Question Flags()
    {
        var question = Make("flags", "VisualOverload", "Which of these flags belongs to a Nordic country?", ["Finland", "Italy", "Japan", "Austria"]);
        // Same order as the answer texts above, since the digit in the answer id is the index into
        // this array.
        string[] files = ["flag_finland_small", "flag_italy_small", "flag_japan_small", "flag_austria_small"];
        // The last character of the id is the index: "flags-wrong22" ends in 2 and takes the third
        // file. This holds for up to ten answers.
        foreach (var answer in question.answers)
            answer.image = Texture.Load(Path.Combine(Pictures, files[int.Parse(answer.id[^1..], System.Globalization.CultureInfo.InvariantCulture)] + ".png"));
        return question;
    }

    private static Question Make(string id, string type, string text, string[] answers)
    {
        // Gives ids such as "ocean-right" and "ocean-wrong1", and for VisualOverload the index
        // once more at the end, as in "flags-right0". The texts go into the JSON as they are, so
        // they must not contain quotation marks or backslashes.
        var list = string.Join(",", answers.Select((a, i) =>
            $$"""{"ID":"{{id}}-{{(i == 0 ? "right" : "wrong" + i)}}{{(type == "VisualOverload" ? i.ToString(System.Globalization.CultureInfo.InvariantCulture) : "")}}","Correct":{{(i == 0 ? "true" : "false")}},"Description":"{{a}}"}"""));
        var question = new Question(JsonValue.Parse($$"""
            {"ID":"{{id}}","Description":"{{text}}","Question type":"{{type}}","QuestionTime":3,"AnswerTime":10,"Answers":[{{list}}]}
            """));
        return question;
    }

    /// <summary>
    /// Only geography has a German title. Other topics show their id with a capital first letter in
    /// both languages, and an empty id would throw.
    /// </summary>
    private string Title(string topic) => (language, topic) switch
    {
        ("de", "geography") => "Geografie",
        (_, var t) => char.ToUpperInvariant(t[0]) + t[1..],
    };

    private void Add(string name, Action enter) => steps.Add((name, enter));

    /// <summary>
    /// The session is still null if Build was never called.
    /// </summary>
    public void Dispose() => session?.Dispose();

    /// <summary>
    /// Stands in for the service behind the screens: it reports no connection loss or maintenance
    /// and completes a language change at once. The events drop their handlers, as nothing raises
    /// them.
    /// </summary>
    private sealed class QuietUi : IUiBackend
    {
        public event Action? ConnectionLost { add { } remove { } }
        public event Action? ConnectionEstablished { add { } remove { } }
        public event Action<Exception>? Maintenance { add { } remove { } }
        public bool forcePreviewMode => false;
        public bool IsAuthenticated => false;
        public bool DictionaryLoaded => true;
        /// <summary>
        /// Fixed, whatever language the tour runs in; the tour's own language goes in through the
        /// device and the text file.
        /// </summary>
        public string DeviceLanguage => "en";
        public Promise UpdateLanguage(string language) => Promise.Resolved();
        public void EnsureUserAgreementIsAccepted() { }
    }
}
