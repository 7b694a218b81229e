using Velmora.Content.Model;

namespace Velmora.Content.Checks;

/// <summary>
/// Two questions that ask the same thing, also in other words or in another topic: the same right answer, and most
/// of the meaningful words of the shorter question found in the other. Questions with different right answers are
/// different questions however alike they read ("Which planet is largest?", "Which planet is smallest?").
/// Picture questions share their wording on purpose (the picture is what they ask about), so they are left out.
/// </summary>
public static class NearDuplicates
{
    const int MinSharedWords = 2;
    const double MinSharedPart = 0.5;

    /// <summary>Whether <paramref name="a"/> and <paramref name="b"/> (texts of one language) ask the same.</summary>
    public static bool SameQuestion(QuestionText a, QuestionText b) =>
        Wording.Answer(a.Right) == Wording.Answer(b.Right) && AlikeWords(Wording.ContentWords(a.Text), Wording.ContentWords(b.Text));

    static bool AlikeWords(HashSet<string> a, HashSet<string> b)
    {
        if (a.SetEquals(b)) return true;
        var shared = a.Count(b.Contains);
        // numbers alone are the sums of arithmetic questions, not their subject: two sums sharing a 3 and a 5 differ
        if (!a.Any(w => b.Contains(w) && w.Any(char.IsLetter))) return false;
        return shared >= MinSharedWords && shared >= MinSharedPart * Math.Min(a.Count, b.Count);
    }

    /// <summary>Every later question of a pair that asks the same as an earlier one, with the earlier one and the language.</summary>
    public static IEnumerable<(Question Later, Question Earlier, string Language)> Find(IReadOnlyList<Question> questions, IReadOnlyList<string> languages)
    {
        var textual = questions.Where(q => q.Type == QuestionType.Textual).ToList();
        var reported = new HashSet<string>();
        foreach (var language in languages)
        {
            // only questions with the same right answer can ask the same, so only those are compared
            var byAnswer = textual.Where(q => q.Texts.ContainsKey(language)).GroupBy(q => Wording.Answer(q.Texts[language].Right));
            foreach (var group in byAnswer)
            {
                var list = group.ToList();
                for (var i = 1; i < list.Count; i++)
                    for (var j = 0; j < i; j++)
                        if (!reported.Contains(list[i].Id) && SameQuestion(list[i].Texts[language], list[j].Texts[language]))
                        {
                            reported.Add(list[i].Id);
                            yield return (list[i], list[j], language);
                            break;
                        }
            }
        }
    }

    /// <summary>The first question of the bank that asks the same as <paramref name="text"/> in <paramref name="language"/>, if any.</summary>
    public static Question? Twin(IEnumerable<Question> bank, string language, QuestionText text) =>
        bank.FirstOrDefault(q => q.Type == QuestionType.Textual && q.Texts.TryGetValue(language, out var other)
            && (SameWords(text.Text, other.Text) || SameQuestion(text, other)));

    static bool SameWords(string a, string b) => Wording.Words(a).SequenceEqual(Wording.Words(b));
}
