using Velmora.Client.Ui;
using Velmora.Engine.Mathematics;

namespace Velmora.Client.Settings;

/// <summary>How large a text is drawn, in the terms of the contrast rule: large text may have less contrast.</summary>
public enum SizeClass { Normal, Large }

/// <summary>One text colour on one background as a screen draws it, with the smallest size it is drawn at.</summary>
public sealed record ContrastPair(string Name, Color Foreground, Color Background, SizeClass Size)
{
    /// <summary>The contrast the rule asks of this pair: 4.5 to 1, or 3 to 1 for large text.</summary>
    public double Required => Size == SizeClass.Large ? 3 : 4.5;

    public double Ratio => Contrast.Ratio(Foreground, Background);

    public bool Passes => Ratio >= Required - 1e-9;
}

/// <summary>The relative luminance and contrast ratio of WCAG 2.1, on sRGB colours.</summary>
public static class Contrast
{
    public static double Luminance(Color c)
    {
        static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    public static double Ratio(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// The window's default 540 × 960 draws a layout unit as half a pixel, so the rule's large text (24 px,
    /// or 18.66 px bold) is 48 units, or 38 units bold; a best-fit text counts at its smallest size.
    /// </summary>
    public static SizeClass ClassOf(float smallestSize, bool bold) =>
        smallestSize >= 48 || (bold && smallestSize >= 38) ? SizeClass.Large : SizeClass.Normal;
}

/// <summary>
/// Every text colour the screens put on a background, by the palette they are drawn with. The coloured
/// buttons are pictures whose faces are the palette's deep player and opponent shades.
/// </summary>
public static class ContrastPairs
{
    private static readonly Color White = Palette.G1, Black = Color.Black;

    public static IReadOnlyList<ContrastPair> Of(Palette p) =>
    [
        // the question page
        new("question text on the question panel", p.questionTextColor, p.questionBackgroundColor, Contrast.ClassOf(60, bold: true)),
        new("answer text on an answer button", Black, White, Contrast.ClassOf(30, bold: true)),
        new("right answer's text on its button", p.correctColor, White, Contrast.ClassOf(30, bold: true)),
        new("DoubleChoice right pick on its colour", White, p.correctColor, Contrast.ClassOf(30, bold: true)),
        new("DoubleChoice wrong pick on its colour", White, p.incorrectColor, Contrast.ClassOf(30, bold: true)),
        new("missing picture's caption", Palette.T4, Palette.G4, Contrast.ClassOf(40, bold: true)),
        // the recap
        new("recap: right pick on its colour", White, p.correctColor, Contrast.ClassOf(30, bold: true)),
        new("recap: wrong pick on its colour", White, p.incorrectColor, Contrast.ClassOf(30, bold: true)),
        new("recap: the correct answer", p.correctColor, White, Contrast.ClassOf(30, bold: true)),
        new("recap: time is up", p.incorrectColor, White, Contrast.ClassOf(48, bold: true)),
        new("recap: player's name tag", White, p.playerSecondaryColor, Contrast.ClassOf(20, bold: true)),
        new("recap: opponent's name tag", White, p.opponentSecondaryColor, Contrast.ClassOf(20, bold: true)),
        new("recap: gems on the score pill", White, p.mainColor, Contrast.ClassOf(46, bold: true)),
        // buttons
        new("primary button", White, p.playerSecondaryColor, Contrast.ClassOf(26, bold: true)),
        new("play button", White, p.opponentSecondaryColor, Contrast.ClassOf(26, bold: true)),
        new("neutral button", p.foregroundTextColor, White, Contrast.ClassOf(26, bold: true)),
        // the hub, the profile, the alerts and the settings page
        new("body text on a panel", p.foregroundTextColor, White, Contrast.ClassOf(30, bold: false)),
        new("body text on the profile background", p.foregroundTextColor, p.profileBackgroundColor, Contrast.ClassOf(30, bold: false)),
        new("player's name and headings", p.playerSecondaryColor, White, Contrast.ClassOf(36, bold: true)),
        new("headings on the profile background", p.playerSecondaryColor, p.profileBackgroundColor, Contrast.ClassOf(36, bold: true)),
        new("muted text on a panel", Palette.G7, White, Contrast.ClassOf(26, bold: false)),
        new("muted text on a grey cell", Palette.G7, Palette.G3, Contrast.ClassOf(26, bold: false)),
        new("muted text on the answer panel", Palette.G7, p.answerPanelBackgroundColor, Contrast.ClassOf(26, bold: false)),
        new("muted text on the profile background", Palette.G7, p.profileBackgroundColor, Contrast.ClassOf(26, bold: false)),
        new("hint text on a panel", Palette.G8, White, Contrast.ClassOf(32, bold: false)),
        new("hint text on a grey cell", Palette.G8, Palette.G3, Contrast.ClassOf(32, bold: false)),
        new("status and alert text", Palette.T4, White, Contrast.ClassOf(30, bold: false)),
        new("leaderboard: player's row", p.leaderboardTextColorPlayer, p.leaderboardContrastColor, Contrast.ClassOf(30, bold: false)),
        new("leaderboard: other rows", p.leaderboardTextColorOpponent, White, Contrast.ClassOf(30, bold: false)),
        new("leaderboard: other rows on the bar", p.leaderboardTextColorOpponent, p.leaderboardContrastColor, Contrast.ClassOf(30, bold: false)),
        new("settings: an option", p.foregroundTextColor, Palette.G3, Contrast.ClassOf(26, bold: true)),
        new("tutorial: page number", Palette.G7, White, Contrast.ClassOf(34, bold: true)),
        new("inventory: empty slot's number", Palette.B4, Palette.B1, Contrast.ClassOf(64, bold: true)),
        new("link on a panel", p.mainColor, White, Contrast.ClassOf(24, bold: true)),
        new("versus: opponent's statistics", p.opponentSecondaryColor, Palette.G3, Contrast.ClassOf(64, bold: true)),
        new("versus: player's statistics", p.playerSecondaryColor, Palette.G3, Contrast.ClassOf(64, bold: true)),
        new("victory: ranking score", Palette.O1, White, Contrast.ClassOf(66, bold: true)),
        new("rematch: title", p.playerSecondaryColor, White, Contrast.ClassOf(36, bold: true)),
        new("profile: matches won", Palette.GR2, Palette.G3, Contrast.ClassOf(64, bold: true)),
        new("profile: matches lost", Palette.N2, Palette.G3, Contrast.ClassOf(64, bold: true)),
    ];
}
