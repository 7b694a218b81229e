using System.Globalization;
using System.Text;

namespace Velmora.Engine.Typography;

/// <summary>
/// Where to hyphenate a word too wide for its line when it carries no soft hyphen that fits.
/// German-minded rules without a dictionary: in a run of consonants between two vowels the break
/// goes before the longest tail of the run that can start a German word ("dampf-schiff",
/// "tions-spiele"), else before its last consonant ("Mut-ter", "Donau-dampf-schiff-fahrts-ge-sell-schaft");
/// "sch", "ch", "ck", "ph", "th" and "qu" stay together, at least two letters stay on either side,
/// and a break never falls inside a grapheme (an umlaut typed as u + U+0308 stays whole). Compound
/// seams inside a vowel run ("Verhältnis-überprüfung") need a soft hyphen.
/// </summary>
internal static class Hyphenation
{
    private const int MinimumFragment = 2;
    private static readonly string[] clusters = ["sch", "ch", "ck", "ph", "th", "qu"];

    // Consonant groups a German word (or the second part of a compound) can start with.
    private static readonly HashSet<string> onsets =
    [
        "sch", "schl", "schm", "schn", "schr", "schw", "sp", "spr", "spl", "st", "str", "pl", "pr", "kl", "kr", "kn",
        "tr", "dr", "br", "bl", "gr", "gl", "fl", "fr", "zw", "pf", "pfl", "pfr", "qu", "ch", "chr", "ph", "th", "wr", "sk", "sl", "sm", "sn", "sw",
    ];

    /// <summary>
    /// The best place to break <paramref name="text"/>[<paramref name="start"/>..<paramref name="end"/>)
    /// so that what comes before it, with a hyphen, passes <paramref name="fits"/>: the last
    /// syllable break that fits, else the last grapheme boundary that fits; -1 when not even
    /// one grapheme does.
    /// </summary>
    public static int BreakPoint(string text, int start, int end, Func<int, bool> fits)
    {
        var graphemes = Graphemes(text, start, end);
        if (graphemes.Count < 2) return -1;
        var kinds = graphemes.Select(g => Classify(text, g, NextStart(graphemes, g, end))).ToArray();
        var units = Units(text, graphemes, kinds, end);

        var candidates = SyllableStarts(units, kinds);
        for (var c = candidates.Count - 1; c >= 0; c--)
        {
            var first = candidates[c];
            if (first < MinimumFragment || graphemes.Count - first < MinimumFragment) continue;
            var at = graphemes[first];
            if (fits(at)) return at;
        }
        for (var k = graphemes.Count - 1; k >= 1; k--)
            if (fits(graphemes[k])) return graphemes[k];
        return -1;
    }

    // For every run of consonant units between two vowels, the grapheme index the next syllable
    // starts at: the longest tail of the run that can open a word, else its last unit.
    private static List<int> SyllableStarts(List<Unit> units, Kind[] kinds)
    {
        var starts = new List<int>();
        var i = 1;
        while (i < units.Count)
        {
            if (!units[i].Consonant || kinds[units[i - 1].First] != Kind.Vowel) { i++; continue; }
            var j = i;
            while (j < units.Count && units[j].Consonant) j++;
            if (j < units.Count && kinds[units[j].First] == Kind.Vowel)
            {
                var at = j - 1;
                for (var s = i; s < j - 1; s++)
                {
                    if (!onsets.Contains(string.Concat(units.Skip(s).Take(j - s).Select(u => u.Letters)))) continue;
                    at = s;
                    break;
                }
                starts.Add(units[at].First);
            }
            i = j;
        }
        return starts;
    }

    private enum Kind { Vowel, Consonant, Other }

    private static List<int> Graphemes(string text, int start, int end)
    {
        var list = new List<int>();
        var e = StringInfo.GetTextElementEnumerator(text[start..end]);
        while (e.MoveNext())
        {
            var at = start + e.ElementIndex;
            if (text[at] != TextLayout.SoftHyphen) list.Add(at);
        }
        return list;
    }

    private static int NextStart(List<int> graphemes, int at, int end)
    {
        var i = graphemes.BinarySearch(at);
        return i + 1 < graphemes.Count ? graphemes[i + 1] : end;
    }

    private static Kind Classify(string text, int at, int next)
    {
        var element = text[at..next].Replace(TextLayout.SoftHyphen.ToString(), "");
        if (element.Length == 0) return Kind.Other;
        var decomposed = element.Normalize(NormalizationForm.FormD);
        var letter = char.ToLowerInvariant(decomposed[0]);
        if (!char.IsLetter(letter)) return Kind.Other;
        return "aeiouy".Contains(letter) ? Kind.Vowel : Kind.Consonant;
    }

    private static char Base(string text, int at, int next)
    {
        var d = text[at..next].Normalize(NormalizationForm.FormD);
        return d.Length == 0 ? '\0' : char.ToLowerInvariant(d[0]);
    }

    private readonly record struct Unit(int First, bool Consonant, string Letters);

    // Graphemes grouped into units that are never split: the clusters above count as one consonant.
    private static List<Unit> Units(string text, List<int> graphemes, Kind[] kinds, int end)
    {
        var letters = new char[graphemes.Count];
        for (var g = 0; g < graphemes.Count; g++) letters[g] = Base(text, graphemes[g], g + 1 < graphemes.Count ? graphemes[g + 1] : end);
        var units = new List<Unit>();
        var k = 0;
        while (k < graphemes.Count)
        {
            var length = 1;
            if (kinds[k] == Kind.Consonant)
                foreach (var cluster in clusters)
                {
                    if (k + cluster.Length > graphemes.Count || new string(letters, k, cluster.Length) != cluster) continue;
                    length = cluster.Length;
                    break;
                }
            units.Add(new Unit(k, kinds[k] == Kind.Consonant, new string(letters, k, length)));
            k += length;
        }
        return units;
    }
}
