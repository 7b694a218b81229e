using GameSparks = GameSparksKovel;
using Velmora.Client.Game;
using Velmora.Client.Notifications;
using Velmora.Client.Platform;
using Velmora.Client.Util;

namespace Velmora.Client.Players;

/// <summary>
/// The controller's subsystems with the players' parts in place: the topic catalogue and its texts, the
/// leaderboard set-up, the XP system, the own avatar, the players' game data a battle shows, push
/// registration, analytics, and the XP of each round as facts.
/// </summary>
public class PlayerSubsystems : BattleOnlySubsystems
{
    public override void RegisterForPushNotifications()
    {
        _ = PushNotificationsManager.Instance;
        GameSparks.PushNotifications.Register().Catch(e => Log("Push registration: " + e.Message));
    }

    public override Promise LoadOwnAvatar() => AvatarManager.sharedInstance.LoadAvatar(GameSparks.ServerManager.currentUser);

    public override Promise InitializeXPSystem() => XPSystem.sharedInstance.Initialize();

    /// <summary>Avatar, leaderboard position and public player data, one after another.</summary>
    public override Promise LoadGameData(User player) => player.GetGameData().Load();

    public override Promise SetUpLeaderboards(JsonValue? leaderboards)
    {
        try
        {
            LeaderboardConfig.Setup(leaderboards);
            return Promise.Resolved();
        }
        catch (FormatException e)
        {
            return Promise.Rejected(e);
        }
    }

    public override Promise InitializeAnalytics() => FirebaseAnalyticsInitializer.Initialize();

    public override IReadOnlyList<string> TopicIds() => CategoryMetadata.CategoryIds();

    public override string AnalyticsLanguage => CategoryMetadata.analyticsLanguage;

    public override void SetTopicTexts(string topicId, string title, string description)
    {
        base.SetTopicTexts(topicId, title, description);
        CategoryMetadata.GetMetadataForTopicId(topicId).languageSpecificSetup(title, description);
    }

    public override void SetTopicAnalyticsName(string topicId, string title)
    {
        base.SetTopicAnalyticsName(topicId, title);
        CategoryMetadata.GetMetadataForTopicId(topicId).analyticsSetup(title);
    }

    public override List<XPRecord> ProcessRoundFacts(IReadOnlyList<XPSystem.Fact> facts, string topicId) =>
        XPSystem.sharedInstance.ProcessFacts(facts, topicId);

    public override Promise SubmitXP(List<XPRecord> records, string topicId) => XPSystem.sharedInstance.SubmitXP(records, topicId);

    public override void TrackMatchStart(string method) => Analytics.TrackMatchStarted(method == "started");

    public override void TrackMatchRequest(string origin, string action) => Analytics.TrackChallenge(origin, action == "request");

    private static void Log(string line) => ClientPlatform.Current.Log.Info(line);
}
