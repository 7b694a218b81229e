using System.Text.Json.Nodes;
using Velmora.Content.Checks;
using Velmora.Content.Loading;
using Velmora.Content.Model;

namespace Velmora.Content.Submissions;

/// <summary>
/// Holds a player's proposed question to the rules of the bank at once (lengths, answers, give-aways, the same question
/// asked already), and turns an accepted one into a questions file that an import serves like any other.
/// </summary>
public static class QuestionSubmissions
{
    public const int WrongAnswers = 3;

    public static IReadOnlyList<SubmissionFault> Check(ContentLibrary library, SubmittedQuestion q)
    {
        var faults = new List<SubmissionFault>();
        if (library.FindTopic(q.TopicId) is not { Enabled: true })
            faults.Add(new("topicId", "INVALID", $"\"{q.TopicId}\" is not a topic questions are played in"));
        if (!library.Languages.Contains(q.Language))
            faults.Add(new("language", "INVALID", $"\"{q.Language}\" is not a language of the game"));

        Text(faults, "text", q.Text, QuestionsReader.MaxQuestionLength, "the question");
        Text(faults, "right", q.Right, QuestionsReader.MaxAnswerLength, "the right answer");
        foreach (var wrong in q.Wrong) Text(faults, "wrong", wrong, QuestionsReader.MaxAnswerLength, "a wrong answer");
        Text(faults, "feedback", q.Feedback, QuestionsReader.MaxFeedbackLength, "the explanation");
        if (q.Wrong.Count != WrongAnswers)
            faults.Add(new("wrong", ContentRules.AnswerCount, $"{q.Wrong.Count} wrong answers; a question has {WrongAnswers} beside the right one"));
        var answers = new[] { q.Right }.Concat(q.Wrong).Select(a => a.Trim().ToLowerInvariant()).ToList();
        if (answers.Distinct().Count() < answers.Count) faults.Add(new("wrong", ContentRules.SameAnswers, "two answers are the same"));
        if (faults.Count > 0) return faults;

        var text = AsText(q);
        foreach (var (answer, problem) in GiveAways.In(q.Language, text))
            faults.Add(new(answer == q.Right ? "right" : "wrong", ContentRules.GiveAway, problem));
        if (NearDuplicates.Twin(library.AllQuestions, q.Language, text) is { } twin)
            faults.Add(new("text", ContentRules.Duplicate, $"the game asks this already ({twin.Id})"));
        return faults;
    }

    /// <summary>
    /// A questions file holding the submission as question <paramref name="id"/>. Languages the player did not write are
    /// left with empty texts, which no import lets through: whoever accepts it fills them in.
    /// </summary>
    public static JsonObject QuestionsFile(ContentLibrary library, SubmittedQuestion q, string id, int difficulty = 2)
    {
        var question = new JsonObject { ["id"] = id, ["type"] = nameof(QuestionType.Textual), ["difficulty"] = difficulty };
        foreach (var language in library.Languages)
            question[language] = language == q.Language
                ? Block(q.Text, q.Right, q.Wrong, q.Feedback)
                : Block("", "", Enumerable.Repeat("", q.Wrong.Count).ToList(), "");
        return new JsonObject { ["topicId"] = q.TopicId, ["questions"] = new JsonArray(question) };
    }

    /// <summary>Players' questions are numbered from here up, apart from the ones the bank's writers number in the files.</summary>
    public const int FirstSubmittedNumber = 5001;

    /// <summary>The next free id for a player's question in a topic.</summary>
    public static string NextId(ContentLibrary library, string topicId)
    {
        var highest = library.Questions(topicId)
            .Select(x => int.TryParse(x.Id.AsSpan(topicId.Length + 1), out var n) ? n : 0)
            .Where(n => n >= FirstSubmittedNumber)
            .DefaultIfEmpty(FirstSubmittedNumber - 1).Max();
        return $"{topicId}-{highest + 1}";
    }

    /// <summary>Whether the submission is complete in every language of the game, so it needs no translation first.</summary>
    public static bool CoversEveryLanguage(ContentLibrary library, SubmittedQuestion q) => library.Languages.All(l => l == q.Language);

    static JsonObject Block(string text, string right, IReadOnlyList<string> wrong, string feedback) => new()
    {
        ["text"] = text, ["right"] = right, ["wrong"] = new JsonArray(wrong.Select(w => (JsonNode)w).ToArray()), ["feedback"] = feedback,
    };

    static QuestionText AsText(SubmittedQuestion q) => new() { Text = q.Text, Right = q.Right, Wrong = q.Wrong, Feedback = q.Feedback };

    static void Text(List<SubmissionFault> faults, string field, string value, int maxLength, string what)
    {
        var found = new FaultList();
        TextRules.Check(value, maxLength, what, "", "", found);
        faults.AddRange(found.All.Select(f => new SubmissionFault(field, f.Rule, f.Message)));
    }
}
