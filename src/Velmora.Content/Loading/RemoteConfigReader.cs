/*
 * Loads the remote config file and checks the fields the client depends on, without changing them.
 * Read tests the plain numbers itself and passes the leaderboards and power-ups sections to their
 * own methods. The parsed object is returned as it stands, including values with faults and fields
 * that are not checked here, so the fault list decides whether it is fit for use.
 */
using System.Text.Json.Nodes;
using Velmora.Content.Model;

namespace Velmora.Content.Loading;

/// <summary>
/// The "GetConfig" answer as the client reads it. The invite share text is not kept here but per
/// language in its own file, so that a German player shares a German message.
/// </summary>
static class RemoteConfigReader
{
    const string File = ContentFiles.RemoteConfig;

    public static JsonObject Read(string directory, FaultList faults)
    {
        var root = JsonFile.Read(directory, File, faults);
        if (root is not JsonObject config)
        {
            if (root is not null) faults.Add(File, "", "must be an object");
            // An empty object, not null, so callers need no null check; the reason is in the fault
            // list.
            return [];
        }

        var maxOpen = JsonRead.Number(config, "maxOpenChallenges", File, "maxOpenChallenges", faults);
        // A null does not match the pattern, so a missing number is reported only once, by
        // JsonRead.
        if (maxOpen is < 1) faults.Add(File, "maxOpenChallenges", "must be at least 1");
        var forfeit = JsonRead.Number(config, "challengeForfeitTimeInHours", File, "challengeForfeitTimeInHours", faults);
        if (forfeit is <= 0) faults.Add(File, "challengeForfeitTimeInHours", "must be more than 0 hours");

        // A missing section arrives as null and is already reported, so the check methods simply
        // return.
        CheckLeaderboards(JsonRead.Object(config, "leaderboards", File, "leaderboards", faults), faults);
        CheckPowerUps(JsonRead.Object(config, "powerUps", File, "powerUps", faults), faults);
        // ContainsKey also finds the key when its value is null, which the indexer could not tell
        // from an absent one.
        if (config.ContainsKey("inviteOthersShareMessage"))
            faults.Add(File, "inviteOthersShareMessage", $"the share message is kept per language in {ContentFiles.InviteMessage}");
        return config;
    }

    static void CheckLeaderboards(JsonObject? boards, FaultList faults)
    {
        if (boards is null) return;
        var defaultCode = JsonRead.String(boards, "defaultLeaderboardShortCode", File, "leaderboards", faults);
        var configurations = JsonRead.Array(boards, "configurations", File, "leaderboards", faults);
        // Without a list the default code could not be found in it, so stopping here avoids a
        // fault that only follows from the first.
        if (configurations is null) return;

        // Holds the codes of active boards only. A code may appear again on an inactive board, but
        // not on a second active one.
        var activeCodes = new HashSet<string>();
        for (var i = 0; i < configurations.Count; i++)
        {
            var entry = $"leaderboards.configurations[{i}]";
            if (configurations[i] is not JsonObject board)
            {
                faults.Add(File, entry, "must be an object");
                continue;
            }
            var code = JsonRead.String(board, "shortCode", File, entry, faults);
            if (code is not null)
            {
                // From here on the faults of this board name its code as well as its position.
                entry = $"leaderboards.configurations[{i}] ({code})";
                if (!LeaderboardCodes.IsKnown(code)) faults.Add(File, entry, "not a leaderboard the client has texts for");
            }
            var type = JsonRead.String(board, "type", File, entry, faults);
            if (type is not null and not "Players" and not "Teams") faults.Add(File, entry, "\"type\" must be \"Players\" or \"Teams\"");
            else if (type is not null && code is not null && LeaderboardCodes.IsKnown(code)
                     && (type == "Teams") != LeaderboardCodes.IsTeamBoard(code))
                faults.Add(File, entry, $"\"type\" \"{type}\" does not fit the board");
            var active = JsonRead.Boolean(board, "active", File, entry, faults);
            foreach (var field in new[] { "includeFirst", "includeLast", "entryRadiusAroundMe", "includeFirstAroundMe", "includeLastAroundMe" })
            {
                var n = JsonRead.Number(board, field, File, entry, faults);
                if (n is not null && (n < 0 || n != Math.Floor(n.Value))) faults.Add(File, entry, $"\"{field}\" must be a whole number, 0 or more");
            }
            // A missing or wrong "active" is null and does not equal true, so that board is not
            // counted as active.
            if (active == true && code is not null && !activeCodes.Add(code)) faults.Add(File, entry, "short code configured twice");
        }
        // Has to follow the loop, because the default may name any board, even the last one.
        if (defaultCode is not null && !activeCodes.Contains(defaultCode))
            faults.Add(File, "leaderboards.defaultLeaderboardShortCode", $"\"{defaultCode}\" is not an active configuration");
    }

    static void CheckPowerUps(JsonObject? powerUps, FaultList faults)
    {
        if (powerUps is null) return;
        var types = JsonRead.Strings(powerUps, "types", File, "powerUps", faults);
        if (types is null) return;
        var seen = new HashSet<string>();
        foreach (var type in types)
        {
            // An unknown name does not enter the set, so if it is listed twice it is reported as
            // unknown both times and not as a repeat.
            if (!PowerUpNames.All.Contains(type)) faults.Add(File, $"powerUps.types ({type})", "not a power-up kind the client knows");
            else if (!seen.Add(type)) faults.Add(File, $"powerUps.types ({type})", "offered twice");
        }
    }
}
