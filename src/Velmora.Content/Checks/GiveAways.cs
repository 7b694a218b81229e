using Velmora.Content.Model;

namespace Velmora.Content.Checks;

/// <summary>
/// Answers that tell the player which one is right (or which one is not) without any knowledge: a gloss in brackets
/// on the right answer alone, and one answer written in another language than the others.
/// </summary>
public static class GiveAways
{
    // An answer shows its language by an article in front ("The Nile" among "Der Kongo", "Der Niger") or by "and" / "und";
    // little words inside names ("Otto von Bismarck", "Ace of Base") say nothing about the language of the block.
    static readonly Dictionary<string, (HashSet<string> Articles, string And)> LanguageWords = new()
    {
        ["en"] = (["the"], "and"),
        ["de"] = (["der", "die", "das", "den", "dem", "des", "ein", "eine"], "und"),
    };

    /// <summary>What gives the answers of one language's block away, with the answer that does it; empty when nothing does.</summary>
    public static IEnumerable<(string Answer, string Problem)> In(string language, QuestionText text)
    {
        if (HasGloss(text.Right) && !text.Wrong.Any(HasGloss))
            yield return (text.Right, $"only the right answer \"{text.Right}\" carries a gloss in brackets, which gives it away");

        if (!LanguageWords.ContainsKey(language)) yield break;
        var answers = new[] { text.Right }.Concat(text.Wrong).ToList();
        var foreign = answers.Where(a => LanguageOf(a) is { } other && other != language).ToList();
        if (foreign.Count == 1 && answers.Count >= 3)
            yield return (foreign[0], $"the answer \"{foreign[0]}\" is in another language than the others, which gives it away");
    }

    static bool HasGloss(string answer) => answer.Contains('(') && answer.Contains(')');

    /// <summary>The language an answer's own little words show, when they show exactly one.</summary>
    static string? LanguageOf(string answer)
    {
        var words = answer.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => w.Trim(',', '.', '!', '?', '"').ToLowerInvariant()).ToList();
        if (words.Count < 2) return null;
        var languages = LanguageWords.Where(p => p.Value.Articles.Contains(words[0]) || words.Contains(p.Value.And)).Select(p => p.Key).ToList();
        return languages.Count == 1 ? languages[0] : null;
    }
}
