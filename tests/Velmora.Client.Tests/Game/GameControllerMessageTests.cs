/*
 * Checks how the game controller acts on script messages, and how it handles the game limits, the
 * start-up wait, the user agreement and logout. xUnit makes a new instance of the class for each
 * test case, so each case gets its own BattleWorld, which installs a fresh session before the
 * controller is used. A test typically fills the controller's battle list, hands in a message
 * built by Message, then reads the list, the recorded alerts, the log or the count of waiting
 * requests. Nothing answers those requests, so a reload can be seen to start but not to finish.
 */
using GameSparksKovel;
using Velmora.Client.Game;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Tests.Game;

[Collection(ClientSingletons.Name)]
public sealed class GameControllerMessageTests : IDisposable
{
    private readonly BattleWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up again on each use, so it follows the session that world has just installed.
    /// </summary>
    private static GameController Controller => GameController.instance;

    /// <summary>
    /// The data goes in unquoted, so it must itself be valid JSON; the code is put between quotes
    /// without escaping.
    /// </summary>
    private static JsonValue Message(string code, string data) => JsonValue.Parse($$"""{"extCode":"{{code}}","data":{{data}}}""");

    [Theory]
    [InlineData("""{"title":"T","body":"B","isBlocking":1,"isUrgent":0}""", AlertKind.Blocking, false)]
    [InlineData("""{"title":"T","body":"B","isBlocking":0,"isUrgent":1}""", AlertKind.Default, true)]
    [InlineData("""{"title":"T","body":"B"}""", AlertKind.Default, false)]
    public void A_developer_message_shows_its_alert(string data, AlertKind kind, bool urgent)
    {
        Controller.HandleScriptMessage(Message("developerMessage", data));

        var alert = Assert.Single(world.Client.Alerts.Raised);
        Assert.Equal(("T", "B", kind, urgent), (alert.title, alert.body, alert.kind, alert.isUrgent));
    }

    /// <summary>
    /// One missing field is enough to drop the alert, and so is a body that is a number instead of
    /// a string.
    /// </summary>
    [Theory]
    [InlineData("""{"title":"T"}""")]
    [InlineData("""{"body":"B"}""")]
    [InlineData("""{"title":"T","body":7}""")]
    public void A_developer_message_without_title_or_body_shows_nothing(string data)
    {
        Controller.HandleScriptMessage(Message("developerMessage", data));

        Assert.Empty(world.Client.Alerts.Raised);
    }

    [Fact]
    public void New_scores_go_to_the_first_listed_battle_of_that_id()
    {
        var first = BattleWorld.BattleOf(id: "c1");
        var second = BattleWorld.BattleOf(id: "c1");
        Controller.battlesListModel.AddBattle(first);
        Controller.battlesListModel.AddBattle(second);
        // Read back from the list, so the asserts look at the entry the handler can reach.
        var first1 = Controller.battlesListModel.GetBattles()[0];

        Controller.HandleScriptMessage(Message("battleScoresChanged", """
            {"challengeId":"c1","battleStatus":{"rounds":[{"me":{"chosenAnswers":[{"score":4},{"score":1}]}}]}}
            """));

        Assert.Contains("battleScoresChanged Count: 2 isCurrent: False", world.Client.Log.Infos);
        // The round's answers are added up: 4 + 1 gives the single round score 5.
        Assert.Equal([5], first1.scoreKeeper.ScoresFor(world.Me));
        Assert.Empty(Controller.battlesListModel.GetBattles()[1].scoreKeeper.ScoresFor(world.Me));
    }

    /// <summary>
    /// Three ways to be ignored: a known code for an id that is not in the list, a code that leaves
    /// the listed battle c1 alone, and an unknown code.
    /// </summary>
    [Theory]
    [InlineData("battleTurnChanged", """{"challengeId":"not-listed","nextPlayerId":"me"}""")]
    [InlineData("yourTurn_push", """{"challengeId":"c1"}""")]
    [InlineData("somethingNew", """{}""")]
    public void Messages_for_battles_not_listed_or_with_codes_the_game_does_not_act_on_change_nothing(string code, string data)
    {
        Controller.battlesListModel.AddBattle(BattleWorld.BattleOf("""{"nextPlayerId":"rival"}""", id: "c1"));

        Controller.HandleScriptMessage(Message(code, data));

        Assert.Equal(0, world.RequestsSent);
        Assert.Equal("rival", Controller.battlesListModel.Find("c1")!.nextPlayer?.userId);
        Assert.Empty(world.Client.Alerts.Raised);
    }

    [Fact]
    public void A_turn_change_for_a_listed_battle_reloads_its_challenge_first()
    {
        Controller.battlesListModel.AddBattle(BattleWorld.BattleOf("""{"nextPlayerId":"rival"}""", id: "c1"));

        Controller.HandleScriptMessage(Message("battleTurnChanged", """{"challengeId":"c1","nextPlayerId":"me"}"""));

        Assert.Equal(1, world.RequestsSent);
        // The message names "me", but the reload is still unanswered, so the listed battle keeps
        // "rival".
        Assert.Equal("rival", Controller.battlesListModel.Find("c1")!.nextPlayer?.userId);
    }

    /// <summary>
    /// Nine open games under a limit of 10 leave room for one more, ten do not, and a limit of 0 is
    /// reached with no games at all. The daily limit blocks a start without changing
    /// MaxGamesReached.
    /// </summary>
    [Theory]
    [InlineData(9, 10, false, true)]
    [InlineData(9, 10, true, false)]
    [InlineData(10, 10, false, false)]
    [InlineData(0, 0, false, false)]
    public void Another_game_may_start_below_the_open_limit_unless_the_daily_limit_was_reached(
        int unanswered, int limit, bool dailyLimitReached, bool canStart)
    {
        for (var i = 0; i < unanswered; i++) Controller.battlesListModel.AddBattle(BattleWorld.BattleOf(state: "ISSUED", id: "open" + i));
        // This running battle brings the list to ten entries in the 9 of 10 case, which must still
        // allow a start, so only the issued ones may count.
        Controller.battlesListModel.AddBattle(BattleWorld.BattleOf(state: "RUNNING", id: "running"));
        Controller.maxOpenChallenges = limit;
        Controller.MaxGamesInTimeFrameReached = dailyLimitReached;

        Assert.Equal(canStart, Controller.CanStartAnotherGame);
        Assert.Equal(unanswered >= limit, Controller.MaxGamesReached);
    }

    [Fact]
    public void A_check_for_start_up_after_it_ran_only_waits_a_tenth_of_a_second()
    {
        Controller.isInitialized = true;

        var check = Controller.CheckForInit();
        // The fake clock moves only here: at 0.09 s the promise must still be pending, and the
        // next 0.01 s completes the tenth. Pump is needed each time to run work queued for the
        // main thread.
        world.Clock.Advance(TimeSpan.FromSeconds(0.09));
        world.Client.Pump();
        Assert.True(check.IsPending);

        world.Clock.Advance(TimeSpan.FromSeconds(0.01));
        world.Client.Pump();
        Assert.False(check.IsPending);
        Assert.Equal(0, world.RequestsSent);
    }

    /// <summary>
    /// Null leaves the preference unset and 0 stores it as not accepted; both show the agreement.
    /// The setting must be exactly "true": "True" or a missing entry shows nothing.
    /// </summary>
    [Theory]
    [InlineData(null, "true", true)]
    [InlineData(0, "true", true)]
    [InlineData(1, "true", false)]
    [InlineData(null, "True", false)]
    [InlineData(null, null, false)]
    public void The_user_agreement_shows_until_accepted_when_the_build_asks_for_it(int? accepted, string? enabled, bool shown)
    {
        var asked = new AgreementCounter();
        GameController.subsystems = asked;
        if (accepted is { } value) world.Client.Preferences.SetInt(GameController.AgreementAcceptedKey, value);
        // The configuration text has to be in place before the controller is asked, since the
        // check depends on it.
        world.Client.Resources.Texts[Velmora.Client.Backend.Config.ResourcePath] = enabled is null
            ? "<config/>"
            : $"""<config><entry key="agreementPopUpEnabled">{enabled}</entry></config>""";

        Controller.EnsureUserAgreementIsAccepted();

        Assert.Equal(shown ? 1 : 0, asked.Shown);
    }

    /// <summary>
    /// Counts the calls instead of opening anything, so a test can tell one showing from none or
    /// several.
    /// </summary>
    private sealed class AgreementCounter : BattleOnlySubsystems
    {
        public int Shown;
        public override void ShowUserAgreement() => Shown++;
    }

    [Fact]
    public void Logout_forgets_the_player_the_battles_and_the_known_challenges()
    {
        var battle = BattleWorld.BattleOf(id: "c1");
        Controller.battlesListModel.AddBattle(battle);
        BattleModel.currentBattle = battle;
        // A promise that is still pending is put in first, so the empty list afterwards proves
        // that logout cleared it.
        Controller.activeInitializers = [new Promise()];

        GameController.LogoutUser();

        Assert.Null(BattleModel.currentBattle);
        Assert.Empty(Challenge.GetChallengeList());
        Assert.Empty(Controller.battlesListModel.GetBattles());
        Assert.Empty(Controller.activeInitializers);
        Assert.Equal("", ServerManager.currentUser.userId);
        Assert.True(Listener.sharedInstance.holdMessages);
    }
}
