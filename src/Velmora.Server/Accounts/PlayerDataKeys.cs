namespace Velmora.Server.Accounts;

/// <summary>The keys of a player's data object and who may read and write them.</summary>
public static class PlayerDataKeys
{
    public const string PromoCode = "promoCode";
    public const string FirstLoginTimestamp = "firstLoginTimestamp";
    public const string UnlockedPowerUps = "unlockedPowerUps";
    public const string EquippedPowerUps = "equippedPowerUps";
    public const string PlayerLevel = "playerLevel";
    public const string PrevProgressionLevels = "prevProgressionLevels";

    /// <summary>Readable by any signed-in player; every other key is the player's own.</summary>
    public static IReadOnlySet<string> Public { get; } = new HashSet<string>(StringComparer.Ordinal)
    {
        "avatarFileId", UnlockedPowerUps, EquippedPowerUps, "matchesWon", "matchesLost", PlayerLevel, "rankingScore", "gemScore", "myTeamIds",
    };

    /// <summary>The only keys the client writes ("SetPlayerScriptData"); the service writes the rest.</summary>
    public static IReadOnlySet<string> ClientWritable { get; } = new HashSet<string>(StringComparer.Ordinal)
    {
        PlayerLevel, PrevProgressionLevels,
    };
}
