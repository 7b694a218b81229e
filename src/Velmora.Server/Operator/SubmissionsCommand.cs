/*
 * Runs the operator's submission commands from raw arguments to an exit code. Run splits the
 * arguments, checks the shape of the words, and only then opens the shared context with settings,
 * content and store. The list, accept and reject branches return from inside the switch, while
 * show and draft go on to a common lookup of the submission. Decisions are taken by
 * QuestionDecisions and printed through ReportsCommand.Report. Exit code 2 stands for wrong usage
 * or a context that could not be loaded, 1 for a missing file, submission or store.
 */
using Velmora.Content.Submissions;
using Velmora.Server.Reviews;

namespace Velmora.Server.Operator;

/// <summary>
/// "submissions list|show|draft|accept|reject": the questions players proposed, by topic, and the operator's decision on
/// each. An accepted question is served by every node within a few seconds; the submitter gets a developer message.
/// </summary>
internal static class SubmissionsCommand
{
    public const string Usage =
        "       velmora-server submissions list [--topic TOPIC]               open submissions by topic\n" +
        "       velmora-server submissions show ID                            the question as players would see it\n" +
        "       velmora-server submissions draft ID FILE                      a questions file of it, the other languages to fill in\n" +
        "       velmora-server submissions accept ID [FILE] [--by NAME]       serve it (FILE: the completed draft)\n" +
        "       velmora-server submissions reject ID REASON [--by NAME]       REASON is what the submitter is told\n";

    /// <summary>
    /// These options take the argument after them as their value. Given last, with nothing
    /// following, one of them ends up among the settings arguments instead.
    /// </summary>
    private static readonly HashSet<string> Valued = ["--topic", "--by"];

    public static async Task<int> Run(string[] args, TextWriter output, TextWriter error)
    {
        // For example "reject 7 too easy --by Ann" gives the words reject, 7, too, easy and the
        // option --by with Ann.
        var (words, options, settingArgs) = ReviewCommandContext.Split(args, Valued, new HashSet<string>());
        // Later code indexes without checking: past this test words[1] exists for everything but
        // list, and words[2] for draft and reject. A reason may run over any number of words, but
        // needs at least one.
        if (words is not (["list"] or ["show", _] or ["draft", _, _] or ["accept", _] or ["accept", _, _] or ["reject", _, _, ..]))
        {
            error.WriteLine("usage:\n" + Usage);
            return 2;
        }
        // Checked before the context is opened, so a mistyped path is reported without loading the
        // content or opening the store.
        if (words is ["accept", _, var file] && !File.Exists(file))
        {
            error.WriteLine($"velmora: {file}: file does not exist");
            return 1;
        }
        var (context, exit) = await ReviewCommandContext.Open(settingArgs, options.GetValueOrDefault("--by"), error);
        if (context is null) return exit;
        // Disposing the context closes the store, on every return below and on an exception.
        await using (context)
        {
            switch (words[0])
            {
                case "list":
                    return await List(context, options.GetValueOrDefault("--topic"), output);
                case "accept":
                    // Without a file this stays null and AcceptSubmission builds the questions
                    // file itself. Only the file name is handed on, without its directory, because
                    // it is stored with the import.
                    var completed = words.Length == 3 ? new QuestionsFileText(Path.GetFileName(words[2]), await File.ReadAllTextAsync(words[2])) : null;
                    return ReportsCommand.Report(await QuestionDecisions.AcceptSubmission(context.Store, context.Served, words[1], completed, context.By,
                        context.Now, CancellationToken.None), output, error);
                case "reject":
                    return ReportsCommand.Report(await QuestionDecisions.RejectSubmission(context.Store, words[1], string.Join(' ', words[2..]), context.By,
                        context.Now, CancellationToken.None), output, error);
            }
            // Only show and draft get here; both need the stored record.
            if (await context.Store.QuestionReviews.Submission(words[1], CancellationToken.None) is not { } record)
            {
                error.WriteLine($"velmora: there is no submission {words[1]}");
                return 1;
            }
            var submitted = QuestionDecisions.Submitted(record);
            if (words[0] == "draft")
            {
                var id = QuestionSubmissions.NextId(context.Served, submitted.TopicId);
                await File.WriteAllTextAsync(words[2], QuestionSubmissions.QuestionsFile(context.Served, submitted, id)
                    .ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
                output.WriteLine($"wrote {words[2]}: submission {record.Id} as {id}; fill in the empty languages, then: submissions accept {record.Id} {words[2]}");
                return 0;
            }
            // A decided submission without a question id was rejected, as only acceptance records
            // one.
            output.WriteLine($"submission {record.Id} by {await context.PlayerName(record.PlayerId)} at {ReviewCommandContext.Time(record.CreatedAt)}" +
                             $"{(record.DecisionId is null ? "" : $", decided ({record.QuestionId ?? "rejected"})")}");
            output.WriteLine($"  topic {submitted.TopicId}, [{submitted.Language}] {submitted.Text}");
            output.WriteLine($"      right  {submitted.Right}");
            foreach (var wrong in submitted.Wrong) output.WriteLine($"      wrong  {wrong}");
            output.WriteLine($"      why: {submitted.Feedback}");
            // the bank may have grown since it was submitted: the same rules again, against the content served now
            foreach (var fault in QuestionSubmissions.Check(context.Served, submitted)) output.WriteLine($"  now breaks {fault.Rule} ({fault.Field}): {fault.Message}");
            return 0;
        }
    }

    private static async Task<int> List(ReviewCommandContext context, string? topic, TextWriter output)
    {
        var open = await context.Store.QuestionReviews.OpenSubmissions(topic, CancellationToken.None);
        if (open.Count == 0) output.WriteLine(topic is null ? "no open submissions" : $"no open submissions in {topic}");
        // Topics are sorted by ordinal comparison, so their order does not depend on the machine's
        // culture; within a topic the store's order is kept.
        foreach (var byTopic in open.GroupBy(s => s.TopicId).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"topic {byTopic.Key}: {byTopic.Count()} open submission{(byTopic.Count() == 1 ? "" : "s")}");
            foreach (var s in byTopic)
                output.WriteLine($"  {s.Id}  {ReviewCommandContext.Time(s.CreatedAt)}  [{s.Language}] {QuestionDecisions.Submitted(s).Text}");
        }
        return 0;
    }
}
