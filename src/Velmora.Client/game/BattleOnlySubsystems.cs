using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Client.Util;

namespace Velmora.Client.Game;

using Battle = Velmora.Client.Battle.Battle;

/// <summary>
/// The stand-in for the subsystems not built yet: it does the backend part that battles need (XP is
/// sent, the players' public data is loaded) and leaves avatars, leaderboards, analytics, push and the
/// hub's screens out, saying so in the log. Topic texts are kept here until the topic catalogue exists.
/// </summary>
public class BattleOnlySubsystems : IGameSubsystems
{
    private static readonly string[] GameDataKeys =
        ["unlockedPowerUps", "equippedPowerUps", "matchesWon", "matchesLost", "playerLevel", "rankingScore"];

    /// <summary>Topic id → (title, description) in the player's language, as the last start-up set them.</summary>
    public Dictionary<string, (string title, string description)> topicTexts = [];

    /// <summary>Topic id → title in the analytics language.</summary>
    public Dictionary<string, string> topicAnalyticsNames = [];

    /// <summary>The catalogue's topics; empty until the topic catalogue is packaged.</summary>
    public List<string> topicIds = [];

    private static void Log(string line) => ClientPlatform.Current.Log.Info(line);

    public virtual void RegisterForPushNotifications() => Log("Push registration: no push layer yet");

    public virtual Promise LoadOwnAvatar() => Promise.Resolved();

    public virtual Promise InitializeXPSystem() => Promise.Resolved();

    public virtual Promise SetUpLeaderboards(JsonValue? leaderboards) => Promise.Resolved();

    public virtual Promise InitializeAnalytics() => Promise.Resolved();

    public virtual IReadOnlyList<string> TopicIds() => topicIds;

    public virtual string AnalyticsLanguage => "en";

    public virtual void SetTopicTexts(string topicId, string title, string description) => topicTexts[topicId] = (title, description);

    public virtual void SetTopicAnalyticsName(string topicId, string title) => topicAnalyticsNames[topicId] = title;

    public virtual Promise LoadGameData(User player)
    {
        Log("Loading user GameData");
        return player.LoadScriptData(GameDataKeys).Then(() => Log("Loaded user " + player.scriptData));
    }

    /// <summary>Each fact's own worth, without the XP system's topic levels.</summary>
    public virtual List<XPRecord> ProcessRoundFacts(IReadOnlyList<XPSystem.Fact> facts, string topicId) =>
        facts.Select(f => new XPRecord(f)).ToList();

    public virtual Promise SubmitXP(List<XPRecord> records, string topicId)
    {
        var data = JsonValue.Object().SetField("topicId", topicId).SetField("XP", records.Sum(r => r.xpEarned));
        return new GameSparksEvent(EventKeys.XPEarned, data).Send().Then(_ => Log("XP is submitted"));
    }

    public virtual void TrackMatchStart(string method) => Log("Match start: " + method);

    public virtual void TrackMatchRequest(string origin, string action) => Log("Match request: " + origin + " " + action);

    public virtual void RefreshMainMenuScriptData()
    {
        if (Screens.Hub.MainMenuScreen.instance is { Node.ActiveInHierarchy: true } hub) hub.LoadScriptUserScriptData();
    }

    public virtual void ShowUserAgreement()
    {
        if (SignIn.AgreementPopup.instance is { } popup) popup.Show();
        else Log("User agreement: no popup built");
    }

    public virtual void HoldAlerts(bool hold) => AlertDispatcher.HoldAlerts(hold);

    public virtual void ShowLoader() { }

    public virtual void HideLoader() { }

    public virtual void ResumeAcceptedBattle(Battle battle)
    {
        GameController.instance.ResumeBattle(battle).Done(HideLoader, e =>
        {
            HideLoader();
            ClientPlatform.Current.Log.Error("ResumeBattle: " + e.Message);
        });
    }

    public virtual void ResetHubViews() { }
}
