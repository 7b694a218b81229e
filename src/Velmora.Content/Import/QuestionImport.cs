/*
 * Turns a questions file, read from disk or given as text, into a plan of new, changed and
 * unchanged questions without storing anything. Both public entry points parse into a JSON node
 * and meet in the private Plan, which compares the questions read with the library. One FaultList
 * travels through parsing, reading and the checks, so a plan can report problems from several
 * stages at once. The lists are filled even when faults were found, so callers have to look at
 * IsSound before using them.
 */
using System.Text.Json.Nodes;
using Velmora.Content.Checks;
using Velmora.Content.Loading;
using Velmora.Content.Model;

namespace Velmora.Content.Import;

/// <summary>
/// Checks a questions file against loaded content by the same rules the content folder obeys, and
/// sorts its questions into new, changed and unchanged. Storing them is the service's business.
/// </summary>
public static class QuestionImport
{
    public static ImportPlan Plan(ContentLibrary library, string path)
    {
        var faults = new FaultList();
        var file = Path.GetFileName(path);
        // The full path is taken first because a bare name such as "q.json" has no directory part.
        // Faults carry the file name without its folder.
        return Plan(library, file, JsonFile.Read(Path.GetDirectoryName(Path.GetFullPath(path))!, file, faults), faults);
    }

    /// <summary>The same checks for a questions file's text, as an operator sent it or the store kept it.</summary>
    public static ImportPlan PlanText(ContentLibrary library, string file, string text)
    {
        var faults = new FaultList();
        return Plan(library, file, JsonFile.Parse(text, file, faults), faults);
    }

    /// <summary>
    /// A missing or non-string topicId becomes "" instead of throwing: {"topicId": 7} is reported
    /// as "names no topic". Neither topic fault stops the run, so the questions are still read and
    /// their own faults appear in the same plan. A null root ends it early, as there is nothing to
    /// read.
    /// </summary>
    static ImportPlan Plan(ContentLibrary library, string file, JsonNode? root, FaultList faults)
    {
        var topicId = (root as JsonObject)?["topicId"] is JsonValue v && v.TryGetValue<string>(out var id) ? id : "";
        if (root is null) return new ImportPlan(topicId, [], [], [], faults.All);
        if (root is JsonObject && topicId.Length == 0) faults.Add(file, "topicId", "names no topic");
        else if (topicId.Length > 0 && library.FindTopic(topicId) is null) faults.Add(file, "topicId", $"\"{topicId}\" is not a topic of the content");

        var questions = QuestionsReader.Read(root, topicId, file, library.Languages, faults);
        var inFile = new HashSet<string>();
        var added = new List<Question>();
        var changed = new List<Question>();
        var unchanged = new List<Question>();
        foreach (var q in questions)
        {
            // The first question with an id is the one sorted; a repeat is reported and skipped,
            // so no id lands in two lists.
            if (!inFile.Add(q.Id))
            {
                faults.Add(file, q.Id, "id used twice");
                continue;
            }
            // PictureFile also returns null for a code that is not plain, so without the IsPlain
            // filter a malformed code would be reported here as a missing picture.
            foreach (var (language, text) in q.Texts)
                foreach (var code in ContentReader.PictureCodesOf(text).Where(c => PictureCodes.IsPlain(c) && library.PictureFile(c) is null))
                    faults.Add(file, $"{q.Id} ({language})", $"picture \"{code}\" is not in the content's pictures");

            var existing = library.FindQuestion(q.Id);
            if (existing is null) added.Add(q);
            else if (SameQuestion(library, existing, q)) unchanged.Add(q);
            else changed.Add(q);
            // Unchanged questions skip the bank checks, so sending a file again does not raise
            // them for content the library already holds.
            if (existing is null || changed.Contains(q)) CheckAgainstBank(library, file, q, faults);
        }
        return new ImportPlan(topicId, added, changed, unchanged, faults.All);
    }

    /// <summary>The rules that look across the bank: a question already asked, answers that give themselves away, colour alone.</summary>
    static void CheckAgainstBank(ContentLibrary library, string file, Question q, FaultList faults)
    {
        foreach (var (language, text) in q.Texts)
        {
            foreach (var (_, problem) in GiveAways.In(language, text))
                faults.Add(file, $"{q.Id} ({language})", problem, ContentRules.GiveAway);
            // The question's own id is left out, or a changed question could match its stored
            // version. AllQuestions spans the topics, so a twin in another topic counts too.
            if (q.Type == QuestionType.Textual && NearDuplicates.Twin(library.AllQuestions.Where(o => o.Id != q.Id), language, text) is { } twin)
                faults.Add(file, q.Id, $"asks the same as {twin.Id} ({language})", ContentRules.Duplicate);
        }
        if (ColourCues.Problem(q) is { } colour) faults.Add(file, q.Id, colour, ContentRules.ColourOnly);
    }

    /// <summary>
    /// Compares what the client would receive in each library language, plus difficulty and cues.
    /// Cue order matters: the same cues in another order make the question changed.
    /// </summary>
    static bool SameQuestion(ContentLibrary library, Question a, Question b) =>
        a.Difficulty == b.Difficulty
        && a.Cues.SequenceEqual(b.Cues)
        && library.Languages.All(l => a.DifficultyIn(l) == b.DifficultyIn(l))
        && library.Languages.All(l => JsonNode.DeepEquals(library.QuestionObject(a, l), library.QuestionObject(b, l)));
}
