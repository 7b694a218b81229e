/*
 * Checks which analytics events and user properties the client's static Analytics calls produce,
 * as seen by the service installed in NotificationPlatform.Analytics. The constructor builds a
 * client harness and puts a recording service in that static slot, so a test just calls the
 * tracking code and compares what was recorded, mostly as one line of event name and name=value
 * pairs. Two tests replace or alter that service to see how a throwing or unavailable one is
 * handled. The slot and the current user are static state, which is why the class joins the
 * ClientSingletons collection: tests of one collection do not run in parallel.
 */
using ServerManager = GameSparksKovel.ServerManager;
using Velmora.Client.Battle;
using Velmora.Client.Notifications;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Tests.Support;
using Velmora.Client.Util;
using Reason = Velmora.Client.Notifications.AnalyticsEventKeys.MatchWon.Reason;

namespace Velmora.Client.Tests.Notifications;

[Collection(ClientSingletons.Name)]
public sealed class AnalyticsEventTests : IDisposable
{
    private readonly ClientHarness client;
    private readonly RecordingAnalytics analytics = new();

    /// <summary>
    /// The test framework creates a new instance of the class for every test case, so the recorder
    /// starts out empty each time and replaces whatever an earlier test left in the static slot.
    /// </summary>
    public AnalyticsEventTests()
    {
        client = new ClientHarness();
        NotificationPlatform.Analytics = analytics;
    }

    /// <summary>
    /// With two dollar signs, doubled braces insert the type while single braces stay JSON. The two
    /// categories are there to show that TopicId joins them with a semicolon, giving history;arts.
    /// </summary>
    private static Question Question(string type) => new(JsonValue.Parse(
        $$"""{"ID":"q7","Question type":"{{type}}","Categories":["history","arts"],"Answers":[{"ID":"a","Correct":true}]}"""));

    /// <summary>
    /// Correct is a flag and not the score: 1 gives Correct=1, while 0 and the negative score -1
    /// both give Correct=0.
    /// </summary>
    [Theory]
    [InlineData(1, "Textual", "QuestionAnswered QuestionId=q7 Correct=1 AnswerSpeed=2.5 TopicId=history;arts QuestionType=Textual")]
    [InlineData(0, "ShowAndTell", "QuestionAnswered QuestionId=q7 Correct=0 AnswerSpeed=2.5 TopicId=history;arts QuestionType=ShowAndTell")]
    [InlineData(-1, "VisualOverload", "QuestionAnswered QuestionId=q7 Correct=0 AnswerSpeed=2.5 TopicId=history;arts QuestionType=VisualOverload")]
    public void An_answer_is_reported_correct_exactly_when_it_scored(int score, string type, string expected)
    {
        Analytics.TrackAnswer(new ChosenAnswer("q7", "a", score, 2.5f, ""), Question(type));

        Assert.Equal(expected, analytics.Last);
    }

    [Fact]
    public void Only_the_signed_in_players_own_answers_are_reported_as_they_are_recorded()
    {
        ServerManager.currentUser = new User { userId = "me", displayName = "Me" };
        var store = new ChosenAnswerStore(new Dictionary<string, List<ChosenAnswer>>());

        // The rival's answer goes in first and must leave no trace; the second call passes the
        // current user itself and scores 3, which is reported as Correct=1.
        store.TrackChosenAnswerForPlayer(new User { userId = "rival", displayName = "Rival" }, Question("Textual"), null, 0, 1f, "");
        store.TrackChosenAnswerForPlayer(ServerManager.currentUser, Question("ShowAndTell"), null, 3, 4.5f, "");

        // The whole list is compared, not just the last event, so an event for the rival would
        // fail the test. The invariant culture keeps 4.5 from turning into 4,5 on some machines.
        Assert.Equal(["QuestionAnswered QuestionId=q7 Correct=1 AnswerSpeed=4.5 TopicId=history;arts QuestionType=ShowAndTell"],
            analytics.Events.Select(e => string.Join(" ", new[] { e.name }.Concat(e.parameters.Select(p =>
                p.Name + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture))))));
    }

    /// <summary>
    /// The calls are wrapped in delegates because this static list is read apart from the test's
    /// instance; they must run after the constructor has installed the recorder. The value 9 cast
    /// to PowerUpType stands for an id without a name and is expected to be reported as Unknown.
    /// </summary>
    public static TheoryData<Action, string> Events => new()
    {
        { () => Analytics.TrackMatchStarted(true), "MatchStarted Method=started" },
        { () => Analytics.TrackMatchStarted(false), "MatchStarted Method=pickup" },
        { () => Analytics.TrackMatchWon(3, Reason.Forfeit), "MatchWon Reason=forfeit RoundIndex=3" },
        { () => Analytics.TrackMatchWon(5, Reason.Gems), "MatchWon Reason=gems RoundIndex=5" },
        { () => Analytics.TrackChallenge("challengeRematch", false), "MatchRequest Origin=challengeRematch Action=accept" },
        { () => Analytics.TrackChallenge("challengeLeaderboard", true), "MatchRequest Origin=challengeLeaderboard Action=request" },
        { () => Analytics.TrackPowerupUsed(PowerUpType.DoubleChoice, 2), "PowerupUsed PowerupId=DoubleChoice RoundIndex=2" },
        { () => Analytics.TrackPowerupUnlocked((PowerUpType)9), "PowerupUnlocked PowerupId=Unknown" },
        { () => Analytics.TrackTopicLevel("science", 4), "TopicLevelReached TopicId=science TopicLevel=4" },
        { () => Analytics.TrackStartSession(), "login" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_carries_its_parameters_in_order(Action track, string expected)
    {
        track();

        Assert.Equal(expected, analytics.Last);
    }

    [Fact]
    public void A_player_with_two_teams_gets_the_first_two_team_properties_only()
    {
        // The team ids are read from the player's script data, so they have to be in place before
        // Initialize sets the properties.
        ServerManager.currentUser.ChangeScriptData(JsonValue.Parse("""{"myTeamIds":["north","north-east"]}"""), false);

        Analytics.Initialize();

        // Comparing the complete dictionary also proves that no property beyond these four is set:
        // north becomes T1Id and north-east T2Id.
        Assert.Equal(new Dictionary<string, string>
        {
            ["CampaignId"] = Analytics.applicationId, ["Environment"] = "Production", ["T1Id"] = "north", ["T2Id"] = "north-east",
        }, analytics.UserProperties);
    }

    [Fact]
    public void A_failing_analytics_service_never_fails_the_game()
    {
        // Replaces the recorder from the constructor, so both calls below meet a service that
        // throws. An exception that escaped either of them would fail the test before the
        // assertion; the failure may surface as a logged warning at most.
        NotificationPlatform.Analytics = new ThrowingAnalytics();

        Analytics.TrackRoundStarted();
        Analytics.Initialize();

        Assert.Contains(client.Log.Warnings, w => w.StartsWith("Analytics: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_start_up_step_waits_for_the_services_then_sets_the_properties_and_records_the_session_start()
    {
        await client.Settle(FirebaseAnalyticsInitializer.Initialize());

        // Last is the most recent event, so the session start is the final thing the step records.
        Assert.Equal("login", analytics.Last);
        Assert.Equal("Production", analytics.UserProperties["Environment"]);
    }

    [Fact]
    public async Task Missing_analytics_dependencies_fail_the_start_up_step_with_their_status()
    {
        // Has to be set before the step starts, since the step decides on it whether to go on or
        // to reject. The empty event list below shows that no session start is recorded after a
        // rejection.
        analytics.IsAvailable = false;

        var failure = await client.Rejection(FirebaseAnalyticsInitializer.Initialize());

        Assert.Equal("Was unable to resolve Firebase's dependencies. Dependency status: Missing", failure.Message);
        Assert.Empty(analytics.Events);
    }

    public void Dispose()
    {
        client.Dispose();
    }

    /// <summary>
    /// Reports itself as available, so the failure comes from the calls themselves and not from an
    /// availability check.
    /// </summary>
    private sealed class ThrowingAnalytics : IAnalyticsService
    {
        public bool IsAvailable => true;
        public string Status => "Available";
        public string LoginEvent => "login";
        public void LogEvent(string name, params AnalyticsParameter[] parameters) => throw new IOException("disk full");
        public void SetUserProperty(string name, string value) => throw new IOException("disk full");
    }
}
