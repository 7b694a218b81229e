using System.Globalization;
using System.Text;

namespace Velmora.Server.Accounts;

/// <summary>
/// Names a player gives that other players see or that must be unique: kept in NFC form, and refused when they
/// carry characters that hide or disguise text (controls, format characters such as bidi overrides, zero-width
/// characters, tag characters and a byte-order mark, line and paragraph separators, spaces other than the plain
/// one, blank letters, and long runs of combining marks), so that no player can look like another. Unique names
/// are compared by <see cref="Key"/>, which ignores case and compatibility forms ("ｋｉｍ" is "kim").
/// </summary>
public static class PlayerTexts
{
    /// <summary>The error code of a name with a refused character.</summary>
    public const string InvalidCharacters = "INVALID_CHARACTERS";

    /// <summary>Combining marks in a row a name may hold: enough for any script's stacked accents, not for a tower of them.</summary>
    public const int MaxCombiningRun = 4;

    // letters and symbols that draw nothing, the usual stand-ins for an empty or copied name
    private static readonly HashSet<int> Blank = [0x115F, 0x1160, 0x3164, 0xFFA0, 0x2800, 0x034F, 0x180E];

    /// <summary>
    /// Trims <paramref name="text"/> and puts it in NFC; null when it may be used, else the error code: "INVALID" for
    /// an empty or too long text, <see cref="InvalidCharacters"/> for a refused character.
    /// </summary>
    public static string? Refusal(ref string text, int maxLength)
    {
        if (!IsWellFormed(text)) return InvalidCharacters;
        var normal = text.Normalize(NormalizationForm.FormC).Trim();
        if (normal.Length == 0 || normal.Length > maxLength) return Velmora.Protocol.Frames.ErrorCodes.Invalid;
        var marks = 0;
        foreach (var rune in normal.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            marks = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark ? marks + 1 : 0;
            if (marks > MaxCombiningRun || IsRefused(rune, category)) return InvalidCharacters;
        }
        text = normal;
        return null;
    }

    /// <summary>As <see cref="Refusal"/> for a text that may be left out (no change): null passes and stays null.</summary>
    public static string? RefusalIfGiven(ref string? text, int maxLength)
    {
        if (text is null) return null;
        var given = text;
        var refusal = Refusal(ref given, maxLength);
        text = given;
        return refusal;
    }

    /// <summary>
    /// What unique names are compared by: compatibility forms folded (NFKC), characters that draw nothing dropped,
    /// and letter case ignored. Two names with one key cannot both be taken.
    /// </summary>
    public static string Key(string name)
    {
        var text = IsWellFormed(name) ? name.Normalize(NormalizationForm.FormKC) : name;
        var kept = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
            if (!IsRefused(rune, Rune.GetUnicodeCategory(rune)))
                kept.Append(rune.ToString());
        var folded = kept.ToString().Trim().ToUpperInvariant().ToLowerInvariant();
        return IsWellFormed(folded) ? folded.Normalize(NormalizationForm.FormKC) : folded;
    }

    private static bool IsRefused(Rune rune, UnicodeCategory category) => category switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => true,
        UnicodeCategory.SpaceSeparator => rune.Value != ' ',
        _ => Blank.Contains(rune.Value),
    };

    // a lone surrogate is no text at all, and normalising it throws
    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (!char.IsHighSurrogate(text[i]) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
            i++;
        }
        return true;
    }
}
