/*
 * Holds the strings that name custom events on the wire. A key is given to a GameSparksEvent, and
 * LogEventRequest passes it on unchanged, so the spelling and case here are what the service
 * receives. The outer constants are repeated by hand in Sent, in the same order, while those in
 * ServiceOnly stay out of it. A new event to be sent therefore needs both a constant and an entry
 * in Sent.
 */
namespace GameSparksKovel;

/// <summary>The event keys of the game's custom events, as the service's scripts know them.</summary>
public static class EventKeys
{
    /// <summary>
    /// Being const, the value is compiled into each assembly that uses it, so a changed key takes
    /// effect there only after a rebuild.
    /// </summary>
    public const string GetServerTime = "GetServerTime";
    public const string GetConfig = "GetConfig";
    public const string GetAvailableLanguages = "GetAvailableLanguages";
    public const string GetTopicDescriptions = "GetTopicDescriptions";
    public const string GetXPThresholds = "GetXPThresholds";
    public const string XPEarned = "XPEarned";
    public const string GetPlayerScriptData = "GetPlayerScriptData";
    /// <summary>
    /// As with the other keys, LogEventRequest shapes the attributes: a number goes out as 32 bits
    /// (2.9 becomes 2), and a top-level boolean is logged and left out.
    /// </summary>
    public const string SetPlayerScriptData = "SetPlayerScriptData";
    public const string AvatarSelected = "AvatarSelected";
    public const string GetFullLeaderboardShortCode = "GetFullLeaderboardShortCode";
    public const string CanStartAnotherChallenge = "CanStartAnotherChallenge";
    public const string RequestSeen = "RequestSeen";
    public const string GetQuestionsForRound = "GetQuestionsForRound";
    public const string ResultsSeen = "ResultsSeen";
    public const string RegisterChosenAnswersForRound = "RegisterChosenAnswersForRound";
    public const string PowerUpUnlockedSeen = "PowerUpUnlockedSeen";
    public const string ChangeLoadout = "ChangeLoadout";
    public const string CheckPromoCode = "CheckPromoCode";
    public const string InviteAcceptedSeen = "InviteAcceptedSeen";

    /// <summary>Events the service declares that the client never sends.</summary>
    public static class ServiceOnly
    {
        public const string AddLeaderboardScores = "AddLeaderboardScores";
        public const string ChallengeResult = "ChallengeResult";
        public const string FindBattle = "FindBattle";
        /// <summary>
        /// Easily confused with GetFullLeaderboardShortCode, which is the one listed in Sent.
        /// </summary>
        public const string GetCurrentLeaderboardShortCode = "GetCurrentLeaderboardShortCode";
        public const string PlayRound = "PlayRound";
        public const string PushAll = "PushAll";
        public const string PushOne = "PushOne";
        public const string RegisterChallengeVictory = "RegisterChallengeVictory";
        public const string RemoveLeaderboards = "RemoveLeaderboards";
        public const string RemovePlayers = "RemovePlayers";
        public const string SendMessage = "SendMessage";
        public const string SetMatchRequestAsViewed = "SetMatchRequestAsViewed";
    }

    /// <summary>Every event the client sends, in catalogue order.</summary>
    public static IReadOnlyList<string> Sent { get; } =
    [
        GetServerTime, GetConfig, GetAvailableLanguages, GetTopicDescriptions, GetXPThresholds, XPEarned,
        GetPlayerScriptData, SetPlayerScriptData, AvatarSelected, GetFullLeaderboardShortCode,
        CanStartAnotherChallenge, RequestSeen, GetQuestionsForRound, ResultsSeen, RegisterChosenAnswersForRound,
        PowerUpUnlockedSeen, ChangeLoadout, CheckPromoCode, InviteAcceptedSeen,
    ];
}
