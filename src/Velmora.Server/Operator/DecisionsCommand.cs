/*
 * Lists the latest decisions from the store, up to the number asked for, in the order the store
 * gives them. ReviewCommandContext splits the arguments and opens the store, and it supplies the
 * exit code when that fails.
 */
namespace Velmora.Server.Operator;

/// <summary>"decisions [--count N]": the log of the operators' decisions on reports and submissions, newest first.</summary>
internal static class DecisionsCommand
{
    public const string Usage =
        "       velmora-server decisions [--count N]                          who decided what on reports and submissions, and when\n";

    public static async Task<int> Run(string[] args, TextWriter output, TextWriter error)
    {
        var (words, options, settingArgs) = ReviewCommandContext.Split(args, new HashSet<string> { "--count" }, new HashSet<string>());
        var count = 50;
        // The && binds tighter than the ||: without --count nothing is parsed and 50 stands, while
        // "--count 0" or "--count x" prints the usage.
        if (words.Length > 0 || options.TryGetValue("--count", out var given) && (!int.TryParse(given, out count) || count < 1))
        {
            error.WriteLine("usage:\n" + Usage);
            return 2;
        }
        var (context, exit) = await ReviewCommandContext.Open(settingArgs, null, error);
        if (context is null) return exit;
        await using (context)
        {
            var decisions = await context.Store.QuestionReviews.Decisions(count, CancellationToken.None);
            if (decisions.Count == 0) output.WriteLine("no decisions yet");
            // Action, question id and reason are printed only where present, and the id only when
            // it differs from the subject, so it does not appear twice.
            foreach (var d in decisions)
                output.WriteLine($"{ReviewCommandContext.Time(d.DecidedAt)}  {d.DecidedBy}: {d.Kind} {d.Subject} {d.Outcome}" +
                                 $"{(d.Action.Length > 0 ? $" ({d.Action}{(d.QuestionId is { } q && q != d.Subject ? $" as {q}" : "")})" : "")}" +
                                 $"{(d.Reason is null ? "" : $": {d.Reason}")}");
            return 0;
        }
    }
}
