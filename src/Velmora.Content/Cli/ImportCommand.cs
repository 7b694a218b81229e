using Velmora.Content.Import;

namespace Velmora.Content.Cli;

/// <summary>
/// The checking half of an import: the same rules as the content folder, and what the file would
/// add or change. Writing the questions into a running service's store is the service's part.
/// </summary>
static class ImportCommand
{
    public static int Run(string file, string directory, TextWriter output, TextWriter error)
    {
        if (!File.Exists(file))
        {
            error.WriteLine($"{file}: file does not exist");
            return 1;
        }
        ContentLibrary library;
        try
        {
            library = ContentLibrary.Load(directory);
        }
        catch (ContentException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        var plan = QuestionImport.Plan(library, file);
        if (!plan.IsSound)
        {
            foreach (var fault in plan.Faults) error.WriteLine(fault);
            error.WriteLine($"{plan.Faults.Count} fault{(plan.Faults.Count == 1 ? "" : "s")} in {file}; nothing would be imported");
            return 1;
        }
        output.WriteLine($"import {file} into topic {plan.TopicId}: {plan.New.Count} new, {plan.Changed.Count} changed, {plan.Unchanged.Count} unchanged");
        foreach (var q in plan.New) output.WriteLine($"  new     {q.Id}: {q.Texts[library.DefaultLanguage].Text}");
        foreach (var q in plan.Changed) output.WriteLine($"  changed {q.Id}: {q.Texts[library.DefaultLanguage].Text}");
        return 0;
    }
}
