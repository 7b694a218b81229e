using Velmora.Client.Platform;
using Velmora.Client.Util;

namespace GameSparksKovel.Extendable;

/// <summary>
/// Picks a player's own entries of one partitioned board out of an entries answer, whose top-level
/// fields are the full short codes of every board the player is on.
/// </summary>
public static class GSGetLeaderboardEntriesReponseProcessor
{
    public static List<KeyValuePair<string, JsonValue>> GetResultsFromResponse(JsonValue answer, string leaderboardName)
    {
        if (answer.GetField("results") is { } results)
        {
            ClientPlatform.Current.Log.Error(" The GameSparks bug has been fixed, this workaround can be removed! ");
            return results.Fields.ToList();
        }
        return answer.Fields.Where(f => f.Key.Contains(leaderboardName, StringComparison.Ordinal)).ToList();
    }
}
