/*
 * Holds constants and one enum, without behaviour. Analytics.TrackMatchWon takes the reason from
 * here but spells its event name itself, so editing a Name does not change that event.
 */
namespace Velmora.Client.Notifications;

/// <summary>Event names kept for events the game may send later; only the match-won reasons are in use.</summary>
public static class AnalyticsEventKeys
{
    public static class RoundRecap
    {
        public const string Name = "roundRecap";
        public const string Presented = "Presented";
        public const string Skipped = "Skipped";
        public const string ViewedTillEnd = "ViewedTillEnd";
    }

    public static class Session
    {
        public const string Name = "session";
        public const string NoBattlesPlayed = "NoBattlesPlayed";
        public const string SingleBattlePlayed = "SingleBattlePlayed";
        public const string MultipleBattlesPlayed = "MultipleBattlesPlayed";
    }

    public static class MatchWon
    {
        public const string Name = "matchWon";

        /// <summary>
        /// TrackMatchWon tests only for Forfeit, so a further reason would be reported as "gems"
        /// until it is handled there.
        /// </summary>
        public enum Reason
        {
            Gems = 0,
            Forfeit = 1,
        }
    }
}
