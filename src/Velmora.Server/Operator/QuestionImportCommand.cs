/*
 * Plans an import against the content as served, earlier imports included, and stores the file
 * only if the plan has no faults and brings a change. Nothing is written before that point, so a
 * refused file leaves the service as it was. Running services pick the record up with their next
 * poll. Code 2 stands for a wrong command line, settings or content folder, 1 for a missing file
 * or store or a faulty file.
 */
using Velmora.Content;
using Velmora.Content.Import;
using Velmora.Server.Content;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Operator;

/// <summary>
/// "questions import FILE": checks a questions file against the content as the services serve it now and, when
/// it is sound, stores it; every running service serves it within a few seconds.
/// </summary>
internal static class QuestionImportCommand
{
    public static async Task<int> Run(string[] args, TextWriter output, TextWriter error, TimeProvider? time = null)
    {
        var settingArgs = args.Where(a => a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var words = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        if (words.Length != 2 || words[0] != "import")
        {
            error.WriteLine(OperatorCommands.Usage);
            return 2;
        }
        var file = words[1];
        if (!File.Exists(file))
        {
            error.WriteLine($"{file}: file does not exist");
            return 1;
        }

        ServerSettings settings;
        ContentLibrary folder;
        // Settings and folder are loaded in one try, as the folder's place comes from the settings
        // and both failures end alike.
        try
        {
            settings = OperatorCommands.LoadSettings(settingArgs);
            folder = ContentLibrary.Load(settings.Content.Directory ?? ContentLibrary.DefaultDirectory);
        }
        catch (Exception e) when (e is SettingsException or ContentException)
        {
            error.WriteLine($"velmora: {e.Message}");
            return 2;
        }

        await using var store = await OperatorCommands.OpenStoreOrReport(settings, error);
        if (store is null) return 1;
        // The folder alone would be the wrong base: questions imported earlier would be missing
        // from the comparison.
        var (served, _) = ImportedQuestions.Apply(folder, await store.QuestionImports.All(CancellationToken.None));
        var body = await File.ReadAllTextAsync(file);
        var plan = QuestionImport.PlanText(served, Path.GetFileName(file), body);
        if (!plan.IsSound)
        {
            // Every fault is listed, so the operator can correct the file in one go.
            foreach (var fault in plan.Faults) error.WriteLine(fault.ToString());
            error.WriteLine($"{plan.Faults.Count} fault{(plan.Faults.Count == 1 ? "" : "s")}; nothing imported");
            return 1;
        }
        // A file without news is a success with code 0 but adds no record: 0 new and 0 changed
        // with 12 unchanged stores nothing.
        if (plan.New.Count + plan.Changed.Count == 0)
        {
            output.WriteLine($"topic {plan.TopicId}: nothing new ({plan.Unchanged.Count} unchanged); nothing imported");
            return 0;
        }

        var now = (time ?? TimeProvider.System).GetUtcNow().ToUnixTimeMilliseconds();
        // The record holds the file's whole text, not the plan, together with its name without the
        // folder.
        await store.QuestionImports.Add(new QuestionImportRecord(Guid.NewGuid().ToString("N"), plan.TopicId, Path.GetFileName(file), body, now), CancellationToken.None);
        output.WriteLine($"topic {plan.TopicId}: {plan.New.Count} new, {plan.Changed.Count} changed, {plan.Unchanged.Count} unchanged; " +
                         $"running services serve them within {QuestionImportPoller.Interval.TotalSeconds:0} s");
        return 0;
    }
}
