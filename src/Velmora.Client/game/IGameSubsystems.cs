using Velmora.Client.Battle;
using Velmora.Client.Players;
using Velmora.Client.Util;

namespace Velmora.Client.Game;

using Battle = Velmora.Client.Battle.Battle;

/// <summary>
/// What the game controller and the battle model ask of the subsystems around them: the XP system and
/// the topic catalogue, the leaderboards, avatars, analytics, push registration and the hub's screens.
/// Each of them replaces its part here when it arrives; until then <see cref="BattleOnlySubsystems"/>
/// stands in with what a client needs to play battles.
/// </summary>
public interface IGameSubsystems
{
    /// <summary>Asks the push layer to register the device.</summary>
    void RegisterForPushNotifications();

    /// <summary>Loads the signed-in player's own avatar.</summary>
    Promise LoadOwnAvatar();

    /// <summary>Loads the XP thresholds and the player's XP per topic.</summary>
    Promise InitializeXPSystem();

    /// <summary>Takes the remote configuration's "leaderboards" value.</summary>
    Promise SetUpLeaderboards(JsonValue? leaderboards);

    /// <summary>Waits for analytics, sets the user properties and records the session start.</summary>
    Promise InitializeAnalytics();

    /// <summary>The enabled topics of the catalogue, in catalogue order.</summary>
    IReadOnlyList<string> TopicIds();

    /// <summary>The language the analytics names of the topics are asked in.</summary>
    string AnalyticsLanguage { get; }

    void SetTopicTexts(string topicId, string title, string description);

    void SetTopicAnalyticsName(string topicId, string title);

    /// <summary>Loads what a battle shows of a player (avatar, leaderboard position, public player data).</summary>
    Promise LoadGameData(User player);

    /// <summary>The XP a round's facts earn in its topic.</summary>
    List<XPRecord> ProcessRoundFacts(IReadOnlyList<XPSystem.Fact> facts, string topicId);

    /// <summary>Sends a round's XP to the service.</summary>
    Promise SubmitXP(List<XPRecord> records, string topicId);

    void TrackMatchStart(string method);

    void TrackMatchRequest(string origin, string action);

    /// <summary>While the main menu is shown: reload the player data and show new invites and unlocks.</summary>
    void RefreshMainMenuScriptData();

    /// <summary>Shows the user-agreement popup, which stores "agreementAccepted" once accepted.</summary>
    void ShowUserAgreement();

    /// <summary>Holds alerts back (during a round) or lets them show.</summary>
    void HoldAlerts(bool hold);

    void ShowLoader();

    void HideLoader();

    /// <summary>The match overview resumes a battle the player just accepted.</summary>
    void ResumeAcceptedBattle(Battle battle);

    /// <summary>The hub's request counter and list views after logout.</summary>
    void ResetHubViews();
}
