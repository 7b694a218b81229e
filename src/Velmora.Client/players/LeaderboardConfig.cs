using Velmora.Client.Ui;
using Velmora.Client.Util;

namespace Velmora.Client.Players;

public enum LeaderboardType
{
    Players = 0,
    Teams = 1,
}

/// <summary>
/// One board the leaderboard screen offers, as the remote configuration "leaderboards" describes it:
/// its kind, base short code, titles, and how many rows to fetch from the top and around the player.
/// </summary>
public sealed class LeaderboardConfig
{
    /// <summary>The one board without titles of its own.</summary>
    public const string GemScore = "GemScore";

    private static List<LeaderboardConfig>? all
    {
        get => ClientSession.Current.leaderboards;
        set => ClientSession.Current.leaderboards = value;
    }

    /// <summary>The active boards in configuration order.</summary>
    public static IReadOnlyList<LeaderboardConfig> configs => all ??= [];

    /// <summary>Used when a lookup names no board.</summary>
    public static string defaultLeaderboardShortCode
    {
        get => ClientSession.Current.defaultLeaderboardShortCode;
        private set => ClientSession.Current.defaultLeaderboardShortCode = value;
    }

    public LeaderboardType type { get; init; }
    public string shortCode { get; init; } = "";
    public LocalizationStrings? titleKey { get; init; }
    public LocalizationStrings? subtitleKey { get; init; }
    public string title => titleKey?.Value() ?? "";
    public string subtitle => subtitleKey?.Value() ?? "";
    public int includeFirst { get; init; }
    public int includeLast { get; init; }
    public int entryRadiusAroundMe { get; init; }
    public int includeFirstAroundMe { get; init; }
    public int includeLastAroundMe { get; init; }

    /// <summary>
    /// Takes the configuration; a board of an unknown kind, or one without title texts, fails the whole
    /// set-up, since the screen could not show it.
    /// </summary>
    public static void Setup(JsonValue? value)
    {
        var configured = new List<LeaderboardConfig>();
        foreach (var entry in value?.GetField("configurations")?.Elements ?? [])
        {
            if (!entry.GetBool("active")) continue;
            configured.Add(From(entry));
        }
        defaultLeaderboardShortCode = value?.GetString("defaultLeaderboardShortCode") ?? "";
        all = configured;
    }

    public static LeaderboardConfig? GetConfig(int index) => index >= 0 && index < configs.Count ? configs[index] : null;

    public static LeaderboardConfig? GetConfig(string shortCode) => configs.FirstOrDefault(c => c.shortCode == shortCode);

    public static int GetConfigCount() => configs.Count;

    private static LeaderboardConfig From(JsonValue entry)
    {
        var typeName = entry.GetString("type");
        var type = typeName switch
        {
            "Players" => LeaderboardType.Players,
            "Teams" => LeaderboardType.Teams,
            _ => throw new FormatException("Unknown leaderboard type: \"" + typeName + "\""),
        };
        var shortCode = entry.GetString("shortCode");
        return new LeaderboardConfig
        {
            type = type,
            shortCode = shortCode,
            titleKey = shortCode == GemScore ? null : TextKey("leaderboard_" + shortCode + "_title"),
            subtitleKey = shortCode == GemScore ? null : TextKey("leaderboard_" + shortCode + "_subtitle"),
            includeFirst = Count(entry, "includeFirst"),
            includeLast = Count(entry, "includeLast"),
            entryRadiusAroundMe = Count(entry, "entryRadiusAroundMe"),
            includeFirstAroundMe = Count(entry, "includeFirstAroundMe"),
            includeLastAroundMe = Count(entry, "includeLastAroundMe"),
        };
    }

    private static LocalizationStrings TextKey(string name) =>
        Enum.TryParse<LocalizationStrings>(name, ignoreCase: false, out var key) && Enum.IsDefined(key) && key.ToString() == name
            ? key
            : throw new FormatException("No text key " + name);

    private static int Count(JsonValue entry, string key) => (int)entry.GetDouble(key);
}
