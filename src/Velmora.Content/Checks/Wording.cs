using System.Globalization;
using System.Text;

namespace Velmora.Content.Checks;

/// <summary>
/// The words of a text as the checks compare them: lower case, without accents, punctuation and the small words
/// that say nothing about what is asked ("which", "the", "welche", "der").
/// </summary>
static class Wording
{
    static readonly HashSet<string> SmallWords =
    [
        // English
        "a", "an", "the", "of", "in", "on", "at", "to", "for", "from", "by", "with", "and", "or", "is", "are", "was", "were",
        "be", "been", "it", "its", "this", "that", "these", "those", "what", "which", "who", "whom", "whose", "where", "when",
        "how", "many", "much", "does", "do", "did", "has", "have", "had", "called", "name", "named", "as", "into", "than",
        // German
        "der", "die", "das", "den", "dem", "des", "ein", "eine", "einen", "einem", "einer", "eines", "und", "oder", "ist",
        "sind", "war", "waren", "im", "in", "am", "an", "auf", "zu", "zum", "zur", "von", "vom", "mit", "für", "aus", "bei",
        "welche", "welcher", "welches", "welchen", "welchem", "wer", "wen", "wem", "wessen", "was", "wo", "wann", "wie",
        "viele", "wie", "hat", "haben", "hatte", "heißt", "genannt", "nennt", "man", "als", "es", "sich",
    ];

    /// <summary>The words that carry meaning, without accents ("Zürich" and "Zurich" meet).</summary>
    public static HashSet<string> ContentWords(string text) =>
        Words(text).Where(w => !SmallWords.Contains(w) && (w.Length > 1 || char.IsAsciiDigit(w[0]))).ToHashSet();

    /// <summary>Every word, lower case and without accents.</summary>
    public static IEnumerable<string> Words(string text) => RawWords(Plain(text));

    /// <summary>Every word as written.</summary>
    public static IEnumerable<string> RawWords(string text)
    {
        var word = new StringBuilder();
        foreach (var c in text)
        {
            if (char.IsLetterOrDigit(c) || char.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark) word.Append(c);
            else if (word.Length > 0)
            {
                yield return word.ToString();
                word.Clear();
            }
        }
        if (word.Length > 0) yield return word.ToString();
    }

    /// <summary>An answer as compared with another: its meaningful words in order ("The Nile" and "Nile" meet).</summary>
    public static string Answer(string answer)
    {
        var words = Words(answer).Where(w => !SmallWords.Contains(w)).ToList();
        return string.Join(' ', words.Count > 0 ? words : Words(answer));
    }

    public static string Plain(string text)
    {
        var decomposed = text.ToLowerInvariant().Replace("ß", "ss").Normalize(NormalizationForm.FormD);
        var plain = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark) plain.Append(c);
        return plain.ToString();
    }
}
