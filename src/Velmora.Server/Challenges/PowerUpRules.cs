using System.Text.Json.Nodes;

namespace Velmora.Server.Challenges;

/// <summary>Which power-ups a player may use in a round of a battle.</summary>
public static class PowerUpRules
{
    public static readonly IReadOnlySet<string> Known =
        new HashSet<string>(["FiftyFifty", "Freeze", "DoubleChoice", "Flash", "Flip"]);

    /// <summary>Flash and Flip act on the opponent's turn of the same questions, so only the round's opener may use them.</summary>
    private static readonly IReadOnlySet<string> OpenerOnly = new HashSet<string>(["Flash", "Flip"]);

    /// <summary>
    /// Checks the names a player sends for a round: each from the player's battle loadout, each once per battle,
    /// and the opener-only kinds only when the player opened the round. Returns the names, or null when refused.
    /// </summary>
    public static IReadOnlyList<string>? Check(JsonNode? sent, IReadOnlyList<string> loadout, IEnumerable<string> usedBefore, bool opensRound)
    {
        if (sent is null) return [];
        if (sent is not JsonArray array) return null;
        var used = new HashSet<string>(usedBefore);
        var names = new List<string>();
        foreach (var node in array)
        {
            if (node is not JsonValue v || !v.TryGetValue<string>(out var name)) return null;
            if (!Known.Contains(name) || !loadout.Contains(name) || !used.Add(name)) return null;
            if (OpenerOnly.Contains(name) && !opensRound) return null;
            names.Add(name);
        }
        return names;
    }

    /// <summary>
    /// The opponent's screen applies Flash and Flip from the tag on each stored answer, not from the round's list,
    /// so the tags must say exactly what the list says: every name of the list on exactly one answer, and no tag
    /// that is not in the list. <paramref name="used"/> is the list as <see cref="Check"/> accepted it (no name twice).
    /// </summary>
    public static bool TagsMatch(IReadOnlyList<string> used, IEnumerable<string> answerTags)
    {
        var tags = answerTags.Where(t => t != "").ToList();
        return tags.Count == used.Count && tags.Distinct().Count() == tags.Count && tags.All(used.Contains);
    }
}
