/*
 * Turns moments of play into named events with parameters and hands them to the session's
 * analytics service. Most operations go through Log, which runs the call inside Safely so that an
 * exception ends as a warning. TrackEndSession instead sends a request to the game service and
 * handles failure on its promise. At start-up Initialize runs before TrackStartSession, so the
 * user properties are set before the login event is logged.
 */
using GameSparksKovel;
using Velmora.Client.Battle;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Reason = Velmora.Client.Notifications.AnalyticsEventKeys.MatchWon.Reason;
using P = Velmora.Client.Platform.AnalyticsParameter;

namespace Velmora.Client.Notifications;

/// <summary>
/// What the game reports about play: one operation per event, plus the user properties that segment
/// players. Recording an event never fails the game: a failure is only logged.
/// </summary>
public static class Analytics
{
    /// <summary>The application's identifier, reported as "CampaignId".</summary>
    public static string applicationId
    {
        get => ClientSession.Current.applicationId;
        set => ClientSession.Current.applicationId = value;
    }

    public static void Initialize()
    {
        var service = NotificationPlatform.Analytics;
        // The properties share one guarded block: if one step throws, those already set stay and
        // the rest are skipped.
        Safely(() =>
        {
            service.SetUserProperty("CampaignId", applicationId);
            // Settings that are still null compare as not true, which reports "Production".
            var preview = ClientPlatform.Current.Backend.Settings?.PreviewBuild == true;
            service.SetUserProperty("Environment", preview ? "Development" : "Production");
            // Missing script data, a missing field or a null list gives an empty list, so no team
            // property is set.
            var teams = ServerManager.currentUser.scriptData?.GetField("myTeamIds")?.AsStringList() ?? [];
            // At most three teams are reported, numbered from 1: two ids set T1Id and T2Id and
            // leave T3Id untouched.
            for (var i = 0; i < Math.Min(3, teams.Count); i++) service.SetUserProperty("T" + (i + 1) + "Id", teams[i]);
        });
    }

    public static void TrackStartSession() => Log(NotificationPlatform.Analytics.LoginEvent);

    public static void TrackRoundStarted() => Log("RoundStarted");

    public static void TrackMatchStarted(bool isMatchStarter) =>
        Log("MatchStarted", P.Of("Method", isMatchStarter ? "started" : "pickup"));

    /// <summary>
    /// Correctness is sent as a number, 1 for any score above zero and 0 otherwise. A question's
    /// categories share one parameter, so "a" and "b" arrive as "a;b".
    /// </summary>
    public static void TrackAnswer(ChosenAnswer answer, Question question) =>
        Log("QuestionAnswered",
            P.Of("QuestionId", question.id),
            P.Of("Correct", answer.score > 0 ? 1L : 0L),
            P.Of("AnswerSpeed", (double)answer.elapsedTime),
            P.Of("TopicId", string.Join(";", question.categories)),
            P.Of("QuestionType", question.questionType.ToString()));

    public static void TrackMatchWon(int inRound, Reason reason) =>
        Log("MatchWon", P.Of("Reason", reason == Reason.Forfeit ? "forfeit" : "gems"), P.Of("RoundIndex", (long)inRound));

    public static void TrackChallenge(string sentFrom, bool sentRequest) =>
        Log("MatchRequest", P.Of("Origin", sentFrom), P.Of("Action", sentRequest ? "request" : "accept"));

    public static void TrackGameInvites(string action) => Log("GameInvite", P.Of("Action", action));

    public static void TrackPowerupUsed(PowerUpType type, int inRound) =>
        Log("PowerupUsed", P.Of("PowerupId", PowerupName(type)), P.Of("RoundIndex", (long)inRound));

    public static void TrackPowerupUnlocked(PowerUpType type) => Log("PowerupUnlocked", P.Of("PowerupId", PowerupName(type)));

    public static void TrackTopicLevel(string topic, int level) =>
        Log("TopicLevelReached", P.Of("TopicId", topic), P.Of("TopicLevel", (long)level));

    /// <summary>
    /// The full name is needed: a bare Analytics would mean this class, and the method would call
    /// itself.
    /// </summary>
    public static void TrackEndSession() =>
        GameSparksKovel.Analytics.TrackEndSession().Catch(e => ClientPlatform.Current.Log.Warning("TrackEndSession: " + e.Message));

    /// <summary>
    /// The reported names are spelled out here, so renaming an enum member leaves them unchanged; a
    /// value without a case reports "Unknown".
    /// </summary>
    public static string PowerupName(PowerUpType type) => type switch
    {
        PowerUpType.FiftyFifty => "FiftyFifty",
        PowerUpType.Freeze => "Freeze",
        PowerUpType.DoubleChoice => "DoubleChoice",
        PowerUpType.Flash => "Flash",
        PowerUpType.Flip => "Flip",
        PowerUpType.Empty => "Empty",
        _ => "Unknown",
    };

    /// <summary>
    /// The service is looked up inside the guarded action, so a failing lookup is logged like a
    /// failing event.
    /// </summary>
    private static void Log(string name, params P[] parameters) =>
        Safely(() => NotificationPlatform.Analytics.LogEvent(name, parameters));

    /// <summary>
    /// Runs the action at once on the caller's thread; only OutOfMemoryException passes through to
    /// the caller.
    /// </summary>
    private static void Safely(Action record)
    {
        try { record(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ClientPlatform.Current.Log.Warning("Analytics: " + e.Message);
        }
    }
}
