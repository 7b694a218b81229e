namespace Velmora.Client.Players;

/// <summary>The badge a level range shows; <see cref="None"/> is "no further bracket".</summary>
public enum BracketStyle
{
    None = 0,
    Vanilla = 1,
    Bronze = 2,
    Copper = 3,
    Silver = 4,
    Gold = 5,
    Emerald = 6,
    Diamond = 7,
}

public readonly record struct ProgressionBracket(BracketStyle Style, int MinimumLevel);

/// <summary>The named level ranges of the progression screens.</summary>
public static class Progression
{
    public static readonly IReadOnlyList<ProgressionBracket> Brackets =
    [
        new(BracketStyle.Vanilla, 0),
        new(BracketStyle.Bronze, 2),
        new(BracketStyle.Copper, 5),
        new(BracketStyle.Silver, 10),
        new(BracketStyle.Gold, 15),
        new(BracketStyle.Emerald, 20),
        new(BracketStyle.Diamond, 30),
    ];

    /// <summary>The last bracket reached; a level below every minimum still shows the first badge.</summary>
    public static ProgressionBracket GetBracket(int level) =>
        Brackets.LastOrDefault(b => b.MinimumLevel <= level, Brackets[0]);

    /// <summary>The next bracket to reach, or none (style 0, minimum 0) once the last is reached.</summary>
    public static ProgressionBracket GetNextBracket(int level) =>
        Brackets.FirstOrDefault(b => b.MinimumLevel > level, new ProgressionBracket(BracketStyle.None, 0));
}
