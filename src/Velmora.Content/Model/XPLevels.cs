namespace Velmora.Content.Model;

/// <summary>
/// Levels from XP exactly as the client computes them, so that the "oldLevel" and "newLevel" the
/// service answers match the level the player's screen shows.
/// </summary>
public static class XPLevels
{
    /// <summary>XP needed to reach level k + 1; past the list the last step repeats.</summary>
    public static long Threshold(IReadOnlyList<int> thresholds, int k)
    {
        var n = thresholds.Count;
        if (k < n) return thresholds[k];
        long last = thresholds[n - 1];
        var step = n >= 2 ? last - thresholds[n - 2] : 0;
        return last + step * (k - n + 1);
    }

    public static int LevelForXP(IReadOnlyList<int> thresholds, int xp)
    {
        if (thresholds.Count == 0) return 0;
        var level = 0;
        foreach (var t in thresholds)
        {
            if (t > xp) return level;
            level++;
        }
        // Beyond the list the comparison is strict: XP equal to a continued threshold stays below it.
        var step = thresholds.Count >= 2 ? thresholds[^1] - thresholds[^2] : 0;
        if (step <= 0) return level;
        for (var k = thresholds.Count; Threshold(thresholds, k) < xp; k++) level++;
        return level;
    }
}
