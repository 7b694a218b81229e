using System.Text.Json.Nodes;
using Velmora.Server.Accounts;

namespace Velmora.Server.Invites;

/// <summary>The power-up lists of a player's data, read the way the client reads them and changed in place.</summary>
public static class PowerUpLists
{
    public const string RecentlyUnlocked = "recentlyUnlockedPowerUps";

    /// <summary>The names under <paramref name="key"/>; a missing key, or anything but a list, is none.</summary>
    public static List<string> Names(JsonObject data, string key) =>
        data[key] is JsonArray list
            ? list.Select(n => n is JsonValue v && v.TryGetValue<string>(out var s) ? s.Trim('"') : null).OfType<string>().ToList()
            : [];

    /// <summary>An equipped kind counts as unlocked even when "unlockedPowerUps" lacks it, as on the client.</summary>
    public static HashSet<string> Unlocked(JsonObject data) =>
        [.. Names(data, PlayerDataKeys.UnlockedPowerUps), .. Names(data, PlayerDataKeys.EquippedPowerUps)];

    /// <summary>Unlocks the first reward the player lacks and notes it as not yet seen; null when all are unlocked.</summary>
    public static string? UnlockNextReward(JsonObject data, IReadOnlyList<string> rewards)
    {
        var unlocked = Unlocked(data);
        var next = rewards.FirstOrDefault(r => !unlocked.Contains(r));
        if (next is null) return null;
        data[PlayerDataKeys.UnlockedPowerUps] = Strings([.. Names(data, PlayerDataKeys.UnlockedPowerUps), next]);
        data[RecentlyUnlocked] = Strings([.. Names(data, RecentlyUnlocked).Where(n => n != next), next]);
        return next;
    }

    /// <summary>
    /// Takes a seen kind off the unseen list. The hub shows the unlock panel whenever the key is present, so an
    /// emptied list goes away entirely.
    /// </summary>
    public static void MarkSeen(JsonObject data, string powerUp)
    {
        var left = Names(data, RecentlyUnlocked).Where(n => n != powerUp).ToList();
        if (left.Count == 0) data.Remove(RecentlyUnlocked);
        else data[RecentlyUnlocked] = Strings(left);
    }

    public static JsonArray Strings(IEnumerable<string> names) => new(names.Select(n => (JsonNode)n).ToArray());
}
