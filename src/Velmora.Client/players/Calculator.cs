using Velmora.Client.Platform;

namespace Velmora.Client.Players;

/// <summary>
/// Level arithmetic over the service's XP thresholds. Threshold k is the XP that reaches level k + 1;
/// beyond the list the thresholds go on with the list's last step, so levels never run out.
/// </summary>
public sealed class Calculator
{
    public const string TAG = "GameSparks.Calculator";

    public Calculator(IEnumerable<int> thresholds) => xpThresholds = thresholds.ToList();

    /// <summary>Ascending, as the service sends them.</summary>
    public IReadOnlyList<int> xpThresholds { get; }

    public int MaxLevel() => xpThresholds.Count;

    /// <summary>The XP needed to reach level <paramref name="k"/> + 1.</summary>
    public int GetThresholdValue(int k)
    {
        var n = xpThresholds.Count;
        if (k < 0) throw new ArgumentOutOfRangeException(nameof(k), k, "A level below 1 has no lower threshold");
        if (k < n) return xpThresholds[k];
        if (n == 0) throw new InvalidOperationException("No XP thresholds are known");
        return xpThresholds[n - 1] + LastStep() * (k - n + 1);
    }

    public int LevelForXP(int xp)
    {
        var level = 0;
        foreach (var threshold in xpThresholds)
        {
            if (threshold > xp) return level;
            level++;
        }
        // without a step to continue with (fewer than two thresholds) the list's end is the last level;
        // continuing with a step of 0 would count forever
        if (xpThresholds.Count < 2 || LastStep() <= 0) return level;
        while (GetThresholdValue(level) < xp) level++;
        return level;
    }

    /// <summary>The first and last XP of a level.</summary>
    public (int from, int to) XpRangeFor(int level) => (GetThresholdValue(level - 1), GetThresholdValue(level) - 1);

    public int XpEarnedInCurrentLevel(int xp) => xp - GetThresholdValue(Math.Max(LevelForXP(xp) - 1, 0));

    public int XpNeededForNextLevel(int xp)
    {
        var level = LevelForXP(xp);
        return level < xpThresholds.Count ? xpThresholds[level] - xp : 0;
    }

    private int LastStep() => xpThresholds[^1] - xpThresholds[^2];
}

/// <summary>A player's standing in one topic.</summary>
public sealed class LevelData
{
    public LevelData(int totalXP) : this(totalXP, XPSystem.calculator) { }

    public LevelData(int totalXP, Calculator calculator)
    {
        this.totalXP = totalXP;
        currentLevel = calculator.LevelForXP(totalXP);
        try
        {
            var (from, to) = calculator.XpRangeFor(currentLevel);
            totalXPInCurrentLevel = to + 1 - from;
            earnedXPInCurrentLevel = calculator.XpEarnedInCurrentLevel(totalXP);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            if (ClientPlatform.IsInstalled) ClientPlatform.Current.Log.Error(Calculator.TAG + ": " + e.Message);
            totalXPInCurrentLevel = 0;
            earnedXPInCurrentLevel = 0;
        }
    }

    public int totalXP { get; }
    public int currentLevel { get; }

    /// <summary>The size of the current level's XP range.</summary>
    public int totalXPInCurrentLevel { get; }

    public int earnedXPInCurrentLevel { get; }

    /// <summary>Not a number for a range of size 0; screens guard against it.</summary>
    public float progressValue => (float)earnedXPInCurrentLevel / totalXPInCurrentLevel;
}
