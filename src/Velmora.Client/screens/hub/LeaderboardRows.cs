using Entry = GameSparksKovel.Extendable.Leaderboard.Entry;

namespace Velmora.Client.Screens.Hub;

/// <summary>Which entries of a board its page shows: the top ten, then a divider and the player's neighbourhood.</summary>
public static class LeaderboardRows
{
    public const int numberOfTopEntries = 10;
    private const int Neighbours = 2;

    /// <summary>
    /// The rows for <paramref name="entries"/> (in rank order): null marks the divider. An entry is
    /// shown in the top ten or within two places of the player's own entry; the first entry after
    /// the top ten that is not shown becomes the divider, and the walk ends past the neighbourhood.
    /// </summary>
    public static List<Entry?> Select(IReadOnlyList<Entry> entries, string? playerId)
    {
        var own = -1;
        for (var i = 0; i < entries.Count; i++)
            if (!string.IsNullOrEmpty(playerId) && entries[i].entrantId == playerId) { own = i; break; }
        var rows = new List<Entry?>();
        for (var i = 0; i < entries.Count; i++)
        {
            var near = own >= 0 && i >= own - Neighbours && i <= own + Neighbours;
            if (i >= numberOfTopEntries && (own < 0 || i > own + Neighbours))
            {
                if (i == numberOfTopEntries) rows.Add(null);
                break;
            }
            if (i < numberOfTopEntries || near) rows.Add(entries[i]);
            else if (i == numberOfTopEntries) rows.Add(null);
        }
        return rows;
    }
}
