/*
 * Lets the operator read the open reports and decide on them. Run checks the form of the command
 * before it opens the context, which carries the store, the served content, the operator's name
 * and the time; the context is disposed when the command ends. Decisions are made by
 * QuestionDecisions, and Report turns their outcome into lines and an exit code. Listing and
 * showing only read.
 */
using Velmora.Server.Reviews;
using Velmora.Server.Store;

namespace Velmora.Server.Operator;

/// <summary>
/// "reports list|show|accept|reject": the questions players reported, by topic, and the operator's decision on each.
/// A decision covers every open report of the question; the reporters get a developer message.
/// </summary>
internal static class ReportsCommand
{
    public const string Usage =
        "       velmora-server reports list [--topic TOPIC]                   open reports by topic and question, with their reasons\n" +
        "       velmora-server reports show QUESTION_ID                       the question as players see it, and its open reports\n" +
        "       velmora-server reports accept QUESTION_ID FILE [--by NAME]     serve the corrected question of FILE (a questions file)\n" +
        "       velmora-server reports accept QUESTION_ID --retire [--by NAME] take the question out of the game\n" +
        "       velmora-server reports reject QUESTION_ID REASON [--by NAME]   keep the question; REASON is what the reporters are told\n";

    /// <summary>
    /// Options that take a value are kept apart from those that do not, so that Split knows whether
    /// an option comes with a value.
    /// </summary>
    private static readonly HashSet<string> Valued = ["--topic", "--by"];
    private static readonly HashSet<string> Flags = ["--retire"];

    public static async Task<int> Run(string[] args, TextWriter output, TextWriter error)
    {
        var (words, options, settingArgs) = ReviewCommandContext.Split(args, Valued, Flags);
        var retire = options.ContainsKey("--retire");
        // Accepting needs either a file or --retire, not both and not neither: "accept Q" alone
        // and "accept Q FILE --retire" both print the usage. A reject needs at least one word of
        // reason.
        var understood = words switch
        {
            ["list"] => true,
            ["show", _] => true,
            ["accept", _] => retire,
            ["accept", _, _] => !retire,
            ["reject", _, _, ..] => true,
            _ => false,
        };
        if (!understood)
        {
            error.WriteLine("usage:\n" + Usage);
            return 2;
        }
        var (context, exit) = await ReviewCommandContext.Open(settingArgs, options.GetValueOrDefault("--by"), error);
        if (context is null) return exit;
        await using (context)
        {
            // Checked before the file is read below, so a mistyped path gives one line and no
            // decision. The words check has made sure that words[2] exists here.
            if (words[0] == "accept" && !retire && !File.Exists(words[2]))
            {
                error.WriteLine($"velmora: {words[2]}: file does not exist");
                return 1;
            }
            // The last arm can only be "reject", because the pattern check above let no other word
            // through. A null file tells AcceptReports to retire the question, and a reason of
            // several words is joined with spaces.
            return words[0] switch
            {
                "list" => await List(context, options.GetValueOrDefault("--topic"), output),
                "show" => await Show(context, words[1], output, error),
                "accept" => Report(await QuestionDecisions.AcceptReports(context.Store, context.Served, words[1],
                    retire ? null : new QuestionsFileText(Path.GetFileName(words[2]), await ReadFile(words[2])), context.By, context.Now, CancellationToken.None), output, error),
                _ => Report(await QuestionDecisions.RejectReports(context.Store, context.Served, words[1], string.Join(' ', words[2..]), context.By,
                    context.Now, CancellationToken.None), output, error),
            };
        }
    }

    private static async Task<int> List(ReviewCommandContext context, string? topic, TextWriter output)
    {
        var reports = await context.Store.QuestionReviews.OpenReports(topic, CancellationToken.None);
        // Asked for once, with the threshold of the settings, and then looked up for each question
        // in the loop.
        var withheld = await context.Store.QuestionReviews.Withheld(context.Settings.Questions.WithholdAfterReports, CancellationToken.None);
        if (reports.Count == 0) output.WriteLine(topic is null ? "no open reports" : $"no open reports in {topic}");
        // Ordinal order keeps the list the same whatever the machine's culture.
        foreach (var byTopic in reports.GroupBy(r => r.TopicId).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"topic {byTopic.Key}: {byTopic.Count()} open report{(byTopic.Count() == 1 ? "" : "s")} " +
                             $"on {byTopic.Select(r => r.QuestionId).Distinct().Count()} question(s)");
            // The most reported question comes first and equal counts go by id: with 3 reports on
            // b and 1 each on c and a, the order is b, a, c.
            foreach (var byQuestion in byTopic.GroupBy(r => r.QuestionId).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal))
            {
                // Counts the reports of each reason: two reports of one reason X and one of Y give
                // "X 2, Y 1".
                var reasons = string.Join(", ", byQuestion.GroupBy(r => r.Reason).Select(g => $"{g.Key} {g.Count()}"));
                // Reports outlive their question, so one that the served content no longer has
                // still gets its line, with a note in place of the text.
                var text = context.Served.FindQuestion(byQuestion.Key) is { } q ? q.Texts[context.Served.DefaultLanguage].Text : "(no longer in the content)";
                output.WriteLine($"  {byQuestion.Key}: {byQuestion.Count()} ({reasons}){(withheld.Contains(byQuestion.Key) ? ", not dealt" : "")}  {text}");
            }
        }
        return 0;
    }

    private static async Task<int> Show(ReviewCommandContext context, string questionId, TextWriter output, TextWriter error)
    {
        // The question must be in the served content; for one that is gone the command ends with
        // 1, even if the list still shows reports on it.
        if (context.Served.FindQuestion(questionId) is not { } question)
        {
            error.WriteLine($"velmora: there is no question {questionId}");
            return 1;
        }
        context.WriteQuestion(output, question);
        var reports = await context.Store.QuestionReviews.OpenReportsOf(questionId, CancellationToken.None);
        output.WriteLine($"{reports.Count} open report{(reports.Count == 1 ? "" : "s")}:");
        foreach (var r in reports)
            output.WriteLine($"  {ReviewCommandContext.Time(r.CreatedAt)}  {r.Reason} ({r.Language})  {await context.PlayerName(r.PlayerId)}" +
                             $"{(r.Note is null ? "" : $": {r.Note}")}");
        return 0;
    }

    /// <summary>
    /// Done decides the exit code: without it the message goes to the error stream with 1. A done
    /// outcome must carry its Decision, which is read without a null check.
    /// </summary>
    internal static int Report(DecisionOutcome outcome, TextWriter output, TextWriter error)
    {
        if (!outcome.Done)
        {
            error.WriteLine($"velmora: nothing decided: {outcome.Message}");
            return 1;
        }
        var d = outcome.Decision!;
        output.WriteLine($"{outcome.Message}; decision {d.Id} by {d.DecidedBy} at {ReviewCommandContext.Time(d.DecidedAt)}");
        // Only these two actions put a question's text into service, so the hint about the delay
        // is left out after a retirement or a rejection.
        if (d.Action is QuestionDecisionRecord.Corrected or QuestionDecisionRecord.Added)
            output.WriteLine($"running services serve the question within {QuestionImportPoller.Interval.TotalSeconds:0} s");
        return 0;
    }

    private static Task<string> ReadFile(string path) => File.ReadAllTextAsync(path);
}
