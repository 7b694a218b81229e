/*
 * Plays the battle screens against a running game service over its socket, to check that what
 * happens on screen is what the service stores. `PackagedService` starts one service for the
 * class, with a clock that moves only when told to. Each test opens its own `ScreenClient`, which
 * runs the game frame by frame and passes the game's time on to that clock. Tests therefore wait
 * through the client's `Until`, `Play` and `Settle`, because socket results and animations only
 * progress while frames run. The first test plays a full round and reloads it from the service;
 * the second covers a missing picture.
 */
using GameSparksKovel;
using Velmora.Client.Battle;
using Velmora.Client.Game;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Tests.Frame;
using Velmora.Client.Tests.ScreenServices;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Testing;
using Velmora.Server;
using Microsoft.Extensions.Time.Testing;
using Account = GameSparksKovel.Extendable.User;
using BattleModel = Velmora.Client.Battle.Battle;
using RemoteConfig = GameSparksKovel.Config.Config;

namespace Velmora.Client.Tests.Screens.Battle;

/// <summary>
/// The real game service with its packaged content; new players start with FiftyFifty and Freeze unlocked.
/// Its clock is the test's: the service holds a round to the time it measured since it dealt it, so the
/// clock moves on with the game's time as the screens play it.
/// </summary>
public sealed class PackagedService : IAsyncLifetime
{
    /// <summary>
    /// Null until `InitializeAsync` has run; xUnit awaits that before it runs the tests that use
    /// the fixture.
    /// </summary>
    public RunningVelmoraServer Service { get; private set; } = null!;

    /// <summary>
    /// Starts at the real time but then stands still until `ScreenClient.Frame` advances it.
    /// </summary>
    public FakeTimeProvider Clock { get; } = new(DateTimeOffset.UtcNow);

    public async Task InitializeAsync()
    {
        // The clock and the starting power-ups have to be in the options before the start call,
        // which receives them. The numbered keys make up one list with two entries.
        var options = new VelmoraServerOptions { TimeProvider = Clock };
        options.Settings["Players:StartingPowerUps:0"] = "FiftyFifty";
        options.Settings["Players:StartingPowerUps:1"] = "Freeze";
        Service = await VelmoraServer.StartAsync(options);
    }

    public async Task DisposeAsync() => await Service.DisposeAsync();
}

public sealed class RoundOnScreenServiceTests(PackagedService service) : IClassFixture<PackagedService>
{
    /// <summary>
    /// Counts real time, not game time, and applies to each wait separately, so a whole test may
    /// run longer than this.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task A_whole_round_on_screen_sends_the_answers_whose_gems_the_service_keeps()
    {
        using var client = new ScreenClient(service.Service.SocketAddress, service.Clock);
        // The connection comes up while frames run, so the account is created only once the
        // backend reports itself available.
        await client.Until(() => client.Platform.Backend.IsAvailable, "the connection");
        await client.Settle(Account.Create(ServiceFixture.NewName("screen"), null, null));
        await client.Settle(GameController.instance.Initialize());
        var inventory = PowerupInventory.Build(ServerManager.currentUser.scriptData, RemoteConfig.data?.GetField("powerUps"));
        // Both power-ups have to be equipped before the battle, as the test taps their panels
        // during questions 1 and 2.
        Assert.True(inventory.Switch(PowerUpType.FiftyFifty, true) && inventory.Switch(PowerUpType.Freeze, true));
        await client.Settle(ServerManager.currentUser.LoadScriptData(["equippedPowerUps"]));

        // the hub's play button: a new battle, its first round fetched with its pictures
        Assert.False(await client.Settle(GameController.instance.CreateOrJoinBattle()));
        // The round is read only after the battle call has settled, when its question list is
        // there to be used.
        var round = BattleModel.GetCurrentRound()!;
        var questions = round.questionList!.questions;
        Assert.Equal(3, questions.Count);
        var topic = RoundTopicScreen.instance!;
        topic.ShowRoundTopicScreen();
        await client.Play(0.6);
        Assert.Equal("3 TOPIC_QUESTIONS", topic.noOfQuestionsText.Text);
        client.Game.Tap(RoundTopicScreen.NodeName + "/" + RoundTopicScreen.StartButtonName);

        // question 1: FiftyFifty, then the right answer
        await client.UntilAnswersShown();
        // The page is kept in a variable because the static instance moves on to another page; the
        // difference between the two is how the test notices the next question.
        var page = QuestionScreen.instance!;
        Assert.Same(questions[0], page.question);
        client.Game.Tap(client.Panel(PowerUpType.FiftyFifty));
        // Waiting for the name alone is not enough: the timer must be running too before play goes
        // on.
        await client.Until(() => page.usedPowerupThisQuestion == "FiftyFifty" && page.timer.isTimerRunning, "the FiftyFifty");
        await client.Play(0.2);
        // Exactly two buttons are gone and neither is the right answer, so the tap that follows
        // still finds its target.
        Assert.Equal(2, page.answerBtns.Count(b => b.removed && !b.answer!.isCorrectAnswer));
        client.Game.Tap(page.answerBtns.Single(b => b.answer!.isCorrectAnswer).Node.Path);
        // The score counts as soon as the answer is tapped, ahead of the flying gems. The score
        // bar is compared with it only after the page has changed.
        var gems = round.ScoreFor(ServerManager.currentUser);
        // The amount may vary, so the test accepts the range the topic card promises and carries
        // the actual value through to the stored data.
        Assert.InRange(gems, 1, 3);
        // the gems fly into the bag and the knowledge point rises before the next question comes
        await client.Until(() => QuestionScreen.instance != page, "the second question", fast: true);
        Assert.Equal(gems, ScoreBar.instance!.currentPlayerScore);

        // question 2: Freeze, then a wrong answer while the clock stands still
        await client.UntilAnswersShown();
        page = QuestionScreen.instance!;
        Assert.Same(questions[1], page.question);
        client.Game.Tap(client.Panel(PowerUpType.Freeze));
        // Ends once the countdown is visibly under way but not used up, so the second played next
        // falls inside the freeze.
        await client.Until(() => page.freezeSecondsLeft > 0 && page.freezeSecondsLeft < 29, "the Freeze countdown");
        // Used twice: the timer must show exactly this value after another second, and the
        // recorded answer must carry it as its elapsed time.
        var frozenAt = page.timer.GetTimer();
        await client.Play(1);
        Assert.Equal(frozenAt, page.timer.GetTimer());
        client.Game.Tap(page.answerBtns.First(b => !b.answer!.isCorrectAnswer).Node.Path);
        await client.Until(() => QuestionScreen.instance != page, "the third question", fast: true);

        // question 3: no answer at all
        await client.UntilAnswersShown();
        page = QuestionScreen.instance!;
        Assert.Same(questions[2], page.question);
        // Nothing is tapped here; the question's time has to run out by itself, which is why the
        // game plays fast.
        await client.Until(() => page.timeIsUp.Alpha >= 1, "the time-up banner", fast: true);
        await client.Until(() => client.HandedOverTo is not null, "the end of the round", fast: true);

        // the player opened the round: the waiting screen is next, and the round went up as the new battle
        Assert.Equal("waiting", client.HandedOverTo);
        // The submission must have come back before the battle is loaded from the service below,
        // or the load could miss the round.
        await client.Settle(round.submission!);
        var mine = round.ChosenAnswerStore().GetChosenAnswersForPlayer(ServerManager.currentUser);
        // Answers are kept in the order of the questions. The question that ran out of time has an
        // entry as well, so there are three.
        Assert.Equal([(questions[0].id, "FiftyFifty"), (questions[1].id, "Freeze"), (questions[2].id, "")], mine.Select(a => (a.questionId, a.usedPowerup)));
        Assert.Equal("", mine[2].answerId);
        Assert.Equal(frozenAt, mine[1].elapsedTime);

        // Loads the battle afresh from the service, so the checks below look at what was stored
        // and not at the client's own copy.
        var stored = await client.Settle(Challenge.Load(BattleModel.currentBattle!.getId()!));
        var storedAnswers = stored.scriptData.GetField("battleStatus")!.GetField("rounds")![0]!.GetField(ServerManager.currentUser.userId!)!.GetField("chosenAnswers")!;
        // Only the first question earned gems. The round's total from `ScoreKeeper` on the next
        // line is therefore the same number: gems + 0 + 0.
        Assert.Equal([gems, 0, 0], storedAnswers.Elements.Select(a => a.GetInt("score")));
        Assert.Equal(gems, new ScoreKeeper(stored.scriptData).ScoreFor(ServerManager.currentUser, 1));
        Assert.Equal(["FiftyFifty", "Freeze"], round.powerUpsUsedThisRound);
        // Covers the whole test, from connecting to the final load, as the log belongs to this
        // client.
        Assert.Empty(client.Log.Errors.Concat(client.Log.Exceptions));
    }

    [Fact]
    public async Task A_picture_the_service_does_not_have_shows_the_unavailable_card_and_the_question_still_runs()
    {
        using var client = new ScreenClient(service.Service.SocketAddress, service.Clock);
        await client.Until(() => client.Platform.Backend.IsAvailable, "the connection");
        await client.Settle(Account.Create(ServiceFixture.NewName("screen"), null, null));
        // Three seconds of answer time keep the test short, since this question is left to run
        // out.
        var question = BattleScreenWorld.Textual("q1", answerTime: 3, type: "ShowAndTell", picture: "no_such_picture");
        var found = BattleScreenWorld.Textual("q2", type: "ShowAndTell", picture: "paint_blue_yellow");
        // The battle is put together in the client with the current user as its challenger, so the
        // test can choose its two questions and their pictures.
        var battle = new BattleModel(new Challenge(null, BattleWorld.Details(challenger: ServerManager.currentUser.userId!,
            accepted: [ServerManager.currentUser.userId!])));
        battle.currentRound.questionList = new QuestionList([question, found], "arts");
        BattleModel.currentBattle = battle;

        QuestionTopicScreen.instance!.ShowQuestionScreen();
        var slot = QuestionScreen.instance!.showAndTell.question.Require(QuestionScreen.QuestionImagePath).RequireComponent<QuestionPicture>();
        // Must come straight after showing the screen: no frame has run yet, so the picture cannot
        // have been answered for.
        Assert.Equal(PictureState.Loading, slot.State);
        await client.Until(() => slot.State == PictureState.Unavailable, "the unavailable card");
        await client.UntilAnswersShown();
        // Reaching the second question shows that the failed picture did not stop the first one's
        // timer.
        await client.Until(() => QuestionScreen.instance!.question == found, "the next question", fast: true);

        // the next question's picture comes from the service while the page slides in
        var next = QuestionScreen.instance!.showAndTell.question.Require(QuestionScreen.QuestionImagePath).RequireComponent<QuestionPicture>();
        await client.Until(() => next.State == PictureState.Shown, "the picture");
        Assert.NotNull(found.image);
        // The first question leaves a recorded entry even though its picture was missing and no
        // answer was given.
        Assert.Equal("", battle.currentRound.ChosenAnswerStore().GetChosenAnswersForPlayer(ServerManager.currentUser, question)!.answerId);
    }

    /// <summary>A client on a headless stage whose frames also run the socket's results; entered for this test only.</summary>
    private sealed class ScreenClient : IDisposable
    {
        private readonly ClientSession.Scope scope;
        private readonly FakeTimeProvider serviceClock;

        public ScreenClient(Uri socketAddress, FakeTimeProvider serviceClock)
        {
            this.serviceClock = serviceClock;
            // `Log` and `Resources` are already set here, as property initializers run before the
            // constructor's body. The game has to come first, because the platform and the session
            // take its stage.
            Game = HeadlessGame.Start();
            Platform = new ClientPlatform(Log, new MemoryPreferences(), Game.Stage.MainThread, Resources, new FakeDevice());
            Session = new ClientSession(Platform) { GameCanvas = Game.Stage };
            scope = Session.Enter();
            var assets = Repository.Assets();
            // The resources and settings are filled in before the initializer and the screens are
            // set up further down.
            Resources.Texts[Palette.ResourcePath] = File.ReadAllText(Path.Combine(assets, "CustomerSpecific", "palette.json"));
            Resources.Texts[CategoryMetadata.ResourcePath] = File.ReadAllText(Path.Combine(assets, "CustomerSpecific", "category_metadata.xml"));
            // The doubled dollar sign lets single braces stand as JSON, while the double ones
            // insert the service's address.
            Resources.Texts[ClientHarness.SettingsPath] = $$"""
                { "serviceAddress": "{{socketAddress}}", "requestTimeoutSeconds": 20, "defaultAccountPassword": "quizplay" }
                """;
            Velmora.Client.Ui.Alerts.sink = new RecordingAlerts();
            LocalizationStringsExt.texts = new KeyNameTexts();
            Session.StartSound(new Engine.Services.Audio.SilentAudioDevice(), Game.Stage);
            // The hooks only note which screen would come next, so a round ends in a value the
            // test can wait for.
            Session.BattleHooks.ShowWaitForOpponent = () => HandedOverTo = "waiting";
            Session.BattleHooks.ShowRoundRecap = () => HandedOverTo = "recap";
            // The value is thrown away; the line matters only for what reading the property sets
            // in motion.
            _ = ServerManager.Adapter;
            new GameSparksInitializer().Initialize(Platform);
            UIManager.Create(Session, Game.Stage, new ScreenFrameSetup(new FakeUiBackend(),
                [RoundTopicScreen.Build, QuestionTopicScreen.Build, ScoreBar.Layout, PowerUpScreen.Layout, ScreenFlash.Layout]));
            // Runs one frame before any test code, so a test starts from a stage that has been
            // through a frame.
            Game.Frame();
        }

        public TestLog Log { get; } = new();
        public MemoryResources Resources { get; } = new();
        public ClientPlatform Platform { get; }
        public ClientSession Session { get; }
        public HeadlessGame Game { get; }
        public string? HandedOverTo { get; private set; }

        /// <summary>
        /// The panels belong to the page in use, so the controller is picked by the current
        /// question. `Single` throws unless that page has exactly one panel of the type.
        /// </summary>
        public string Panel(PowerUpType type)
        {
            var sequencer = QuestionTopicScreen.instance!;
            return sequencer.powerUpControllers[sequencer.ModuloID(sequencer.currentQuestionID)].Panels.Single(p => p.type == type).Node.Path;
        }

        /// <summary>Runs frames (and lets the socket work) until <paramref name="condition"/> holds; <paramref name="fast"/> plays game time five times faster meanwhile.</summary>
        public async Task Until(Func<bool> condition, string what, bool fast = false)
        {
            var deadline = DateTime.UtcNow + Patience;
            if (fast) UIManager.instance.GottaGoFast();
            // The speed goes back to normal even when the wait times out, so a fast wait cannot
            // speed up what follows.
            try
            {
                // The condition is checked before the first frame; if it already holds, no frame
                // is run.
                for (var frame = 0; !condition(); frame++)
                {
                    // The message carries the last five logged errors, which often tell more than
                    // the wait that failed.
                    if (DateTime.UtcNow > deadline) throw new TimeoutException("Waited in vain for " + what + ": " + string.Join(" | ", Log.Errors.TakeLast(5)));
                    Frame();
                    // Frames 0, 20, 40 and so on pause briefly in real time. Otherwise the loop
                    // could use up frames faster than the socket can deliver.
                    if (frame % 20 == 0) await Task.Delay(1);
                }
            }
            finally { UIManager.instance.GottaGoNormal(); }
        }

        public async Task Play(double seconds)
        {
            // A part of a frame counts as a whole one: with frames of 0.25 s, 0.6 s would take
            // three. Zero plays none.
            for (var left = seconds; left > 0; left -= Game.Host.FrameSeconds)
            {
                Frame();
                await Task.Yield();
            }
        }

        // the service's clock passes as the game's does
        private void Frame()
        {
            Game.Frame();
            // Uses the game time of the frame just played, so the service's clock also keeps pace
            // when a wait runs fast.
            serviceClock.Advance(TimeSpan.FromSeconds(Game.Stage.Clock.GameDelta));
        }

        /// <summary>
        /// The pattern fails on a missing page instead of throwing, so this can also be awaited
        /// before a page exists.
        /// </summary>
        public Task UntilAnswersShown() => Until(() => QuestionScreen.instance is { blocked: false, timer.isTimerRunning: true }, "the answers");

        public async Task<T> Settle<T>(Promise<T> promise)
        {
            await Until(() => !promise.IsPending, "the answer");
            return promise.Value;
        }

        /// <summary>
        /// With no value to read, a failure would go unnoticed, so the error is thrown here.
        /// </summary>
        public async Task Settle(Promise promise)
        {
            await Until(() => !promise.IsPending, "the answer");
            if (promise.Error is { } error) throw error;
        }

        /// <summary>
        /// The game stops while the session is still entered; then the scope is left, and the
        /// session itself goes last.
        /// </summary>
        public void Dispose()
        {
            Game.Dispose();
            scope.Dispose();
            Session.Dispose();
        }
    }
}
