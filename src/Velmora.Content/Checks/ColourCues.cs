using Velmora.Content.Model;

namespace Velmora.Content.Checks;

/// <summary>
/// Picture questions that name colours in their question or answers ask the player to tell colours apart, which one
/// player in twelve cannot do by colour alone. Such a question must say, in "cues", what else in the picture or the
/// question tells the same thing: labels, patterns, marks or positions.
/// </summary>
public static class ColourCues
{
    /// <summary>The cues a question may name; "colour" alone is not enough.</summary>
    public static readonly IReadOnlySet<string> Known = new HashSet<string> { "colour", "label", "pattern", "mark", "position", "text" };

    static readonly HashSet<string> ColourWords = Build(
        ["red", "blue", "green", "yellow", "orange", "purple", "violet", "pink", "grey", "gray", "black", "white", "brown", "navy", "beige", "turquoise"],
        ["rot", "blau", "grun", "gelb", "orange", "lila", "violett", "rosa", "grau", "schwarz", "weiss", "braun", "turkis",
         "hellblau", "dunkelblau", "hellgrun", "dunkelgrun"]);

    static HashSet<string> Build(string[] english, string[] germanStems)
    {
        var words = new HashSet<string>(english);
        foreach (var stem in germanStems)
            foreach (var ending in new[] { "", "e", "en", "er", "es", "em", "n" })
                words.Add(stem + ending);
        return words;
    }

    /// <summary>The first colour named by a picture question's texts in any language; null for a question that names none.</summary>
    public static string? ColourNamed(Question question) =>
        question.Type == QuestionType.Textual
            ? null
            : question.Texts.Values
                .SelectMany(t => new[] { t.Text, t.Right }.Concat(t.Wrong))
                .SelectMany(Wording.RawWords)
                .FirstOrDefault(w => ColourWords.Contains(Wording.Plain(w)))?.ToLowerInvariant();

    /// <summary>Why the question fails the rule; null when it passes.</summary>
    public static string? Problem(Question question)
    {
        if (ColourNamed(question) is not { } colour) return null;
        if (question.Cues.Any(c => c != "colour")) return null;
        return $"only colour tells the answers apart (\"{colour}\"); give the picture a second cue (labels, patterns or marks) " +
               "and name it in \"cues\"";
    }
}
