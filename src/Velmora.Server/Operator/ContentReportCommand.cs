/*
 * Prints the content folder's own report first, then what the service's store adds to it per
 * topic. The exit code of the first part is kept as the result of the whole command, except that a
 * store which exists but cannot be opened gives 1. Without service data the second part is left
 * out with a note, which is no failure.
 */
using Velmora.Content;
using Velmora.Content.Cli;
using Velmora.Server.Content;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Operator;

/// <summary>
/// "content report [DIR]": the content folder's counts, and beside them what the service's data adds where there is
/// some: the questions served per topic and language with the imports, the open reports and the open submissions.
/// </summary>
internal static class ContentReportCommand
{
    public static async Task<int> Run(string[] args, TextWriter output, TextWriter error)
    {
        var settingArgs = args.Where(a => a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var words = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var exit = ContentCli.Run(words, output, error);
        // Code 2 ends the command before the settings are read. Bad settings are reported on the
        // error stream, yet the code returned is still that of the folder's report.
        if (exit == 2 || OperatorCommands.SettingsOrReport(settingArgs, error) is not { } settings) return exit;
        if (!HasData(settings))
        {
            output.WriteLine("no service data here: imports, reports and submissions not counted");
            return exit;
        }

        ContentLibrary folder;
        try
        {
            // words[0] is "report", so a folder given on the command line is words[1]; it wins
            // over the configured folder, which wins over the default one.
            folder = ContentLibrary.Load(words.Length > 1 ? words[1] : settings.Content.Directory ?? ContentLibrary.DefaultDirectory,
                ContentLoadMode.AllowShortTopics);
        }
        catch (ContentException)
        {
            return exit;   // the counts above say what is wrong
        }
        await using var store = await OperatorCommands.OpenStoreOrReport(settings, error);
        if (store is null) return 1;
        var imports = await store.QuestionImports.All(CancellationToken.None);
        // Imports are laid over the folder's content, so the counts below cover the questions as
        // served and can differ from those printed above.
        var (served, _) = ImportedQuestions.Apply(folder, imports);
        var reports = await store.QuestionReviews.OpenReports(null, CancellationToken.None);
        var submissions = await store.QuestionReviews.OpenSubmissions(null, CancellationToken.None);
        // Uses the threshold from the service's settings, so "not dealt" depends on the settings
        // this command was started with.
        var withheld = await store.QuestionReviews.Withheld(settings.Questions.WithholdAfterReports, CancellationToken.None);

        output.WriteLine($"served by the service ({VelmoraServer.DataLocation(settings.Store)}; {imports.Count} imported file{(imports.Count == 1 ? "" : "s")}):");
        foreach (var topic in served.Topics)
        {
            var questions = served.Questions(topic.Id);
            // A question counts once for each language it has a text in, so one with two languages
            // adds 1 to both and the numbers do not sum to the topic's size.
            var perLanguage = served.Languages.Select(l => $"{l} {questions.Count(q => q.Texts.ContainsKey(l))}");
            var topicReports = reports.Where(r => r.TopicId == topic.Id).ToList();
            var notDealt = questions.Count(q => withheld.Contains(q.Id));
            output.WriteLine($"topic {topic.Id}: {string.Join(", ", perLanguage)}; open reports {topicReports.Count} on " +
                             $"{topicReports.Select(r => r.QuestionId).Distinct().Count()} question(s), not dealt {notDealt}; " +
                             $"open submissions {submissions.Count(s => s.TopicId == topic.Id)}");
        }
        // These totals count every open entry, also those whose topic is not among the served ones
        // and so has no line above.
        output.WriteLine($"open reports {reports.Count}, open submissions {submissions.Count}");
        return exit;
    }

    // the report never creates a database: without one there is nothing to count
    private static bool HasData(ServerSettings settings) =>
        !string.IsNullOrWhiteSpace(settings.Store.Postgres)
        || File.Exists(Path.Combine(settings.Store.EffectiveDataDirectory, StoreFactory.SqliteFileName));
}
