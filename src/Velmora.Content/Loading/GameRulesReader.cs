/*
 * Builds a GameRules object from one data file and checks each value on the way. Read fetches the
 * fields through helpers that add a fault for a bad value and hand back a usable fallback, so an
 * object comes back even from a broken file. The caller has to look at the fault list to know
 * whether the values were really given.
 */
using System.Text.Json.Nodes;
using Velmora.Content.Model;

namespace Velmora.Content.Loading;

static class GameRulesReader
{
    const string File = ContentFiles.GameRules;

    public static GameRules Read(string directory, FaultList faults)
    {
        var root = JsonFile.Read(directory, File, faults);
        // An unreadable or non-object root becomes an empty object, so the reads below still run
        // and report their keys as missing too.
        var obj = root as JsonObject ?? [];
        if (root is not null && root is not JsonObject) faults.Add(File, "", "must be an object");

        var starting = PowerUps(obj, "startingUnlockedPowerUps", faults);
        var rewards = PowerUps(obj, "inviteRewardPowerUps", faults);
        foreach (var name in rewards.Intersect(starting))
            faults.Add(File, $"inviteRewardPowerUps ({name})", "is unlocked from the start, so it is no reward");

        var rules = new GameRules
        {
            StartingUnlockedPowerUps = starting,
            InviteRewardPowerUps = rewards,
            PromoCodeRedeemHours = Whole(obj, "promoCodeRedeemHours", 1, 24 * 365, faults),
            MaxChallengesPerDay = Whole(obj, "maxChallengesPerDay", 1, 1000, faults),
            ForfeitWarningHoursBefore = Hours(obj, "forfeitWarningHoursBefore", faults),
            BotJoinAfterSeconds = Whole(obj, "botJoinAfterSeconds", 0, 86400, faults),
            RecentQuestionsAvoided = Whole(obj, "recentQuestionsAvoided", 0, 10000, faults),
        };
        CheckRounds(obj, faults);
        return rules;
    }

    static void CheckRounds(JsonObject obj, FaultList faults)
    {
        var n = JsonRead.Number(obj, "maxRounds", File, "maxRounds", faults);
        // The number is only compared with the constant and is not stored in the result; a missing
        // one is already reported.
        if (n is not null && n != GameRules.MaxRounds)
            faults.Add(File, "maxRounds", $"must be {GameRules.MaxRounds}: the client plays battles of {GameRules.MaxRounds} rounds, no other number");
    }

    static List<string> PowerUps(JsonObject obj, string key, FaultList faults)
    {
        var names = JsonRead.Strings(obj, key, File, key, faults) ?? [];
        foreach (var name in names.Where(n => !Model.PowerUpNames.All.Contains(n)))
            faults.Add(File, $"{key} ({name})", "not a power-up kind the client knows");
        // Unknown names are dropped after being reported, and a name listed twice is kept once
        // without a fault.
        return names.Where(Model.PowerUpNames.All.Contains).Distinct().ToList();
    }

    static int Whole(JsonObject obj, string key, int min, int max, FaultList faults)
    {
        var n = JsonRead.Number(obj, key, File, key, faults);
        if (n is null) return min;
        // For a range of 1 to 1000, 2.5 fails because its floor is 2, 0 and 1001 fail the range,
        // and 5.0 passes as 5.
        if (n != Math.Floor(n.Value) || n < min || n > max)
        {
            faults.Add(File, key, $"must be a whole number from {min} to {max}");
            return min;
        }
        return (int)n.Value;
    }

    static double Hours(JsonObject obj, string key, FaultList faults)
    {
        var n = JsonRead.Number(obj, key, File, key, faults);
        // Fractions such as 0.5 are accepted; a missing value is reported by JsonRead, so only a
        // given one adds a fault here.
        if (n is null or <= 0) { if (n is not null) faults.Add(File, key, "must be more than 0 hours"); return 1; }
        return n.Value;
    }
}
