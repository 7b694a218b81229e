namespace Velmora.Content.Model;

/// <summary>Settings only the service reads: rewards, limits and the pace of bots and reminders.</summary>
public sealed record GameRules
{
    /// <summary>Power-ups a new player has unlocked from the start.</summary>
    public required IReadOnlyList<string> StartingUnlockedPowerUps { get; init; }

    /// <summary>The order in which accepted invites unlock further power-ups, one per accepted invite.</summary>
    public required IReadOnlyList<string> InviteRewardPowerUps { get; init; }

    /// <summary>Hours after the first sign-in within which a player may still redeem a friend's code (the client checks 24).</summary>
    public required int PromoCodeRedeemHours { get; init; }

    /// <summary>Battles a player may start in one local day.</summary>
    public required int MaxChallengesPerDay { get; init; }

    /// <summary>Hours before the forfeit at which the player on turn is reminded.</summary>
    public required double ForfeitWarningHoursBefore { get; init; }

    /// <summary>Seconds an open public battle waits for a person before a bot joins it.</summary>
    public required int BotJoinAfterSeconds { get; init; }

    /// <summary>How many of a player's most recently served questions are avoided when choosing new ones.</summary>
    public required int RecentQuestionsAvoided { get; init; }

    /// <summary>
    /// Rounds after which an undecided battle is judged. The client is built for exactly this many, so it is no
    /// setting: "maxRounds" in game-rules.json may only confirm it, and the service and the content checks read this.
    /// </summary>
    public const int MaxRounds = 10;
}
