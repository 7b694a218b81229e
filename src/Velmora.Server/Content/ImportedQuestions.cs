using Velmora.Content;
using Velmora.Content.Import;
using Velmora.Server.Store;

namespace Velmora.Server.Content;

/// <summary>
/// Questions files imported by an operator while the service runs. Each is kept whole in the store and laid
/// over the content folder in import order, checked by the same rules as the folder's own files.
/// </summary>
public static class ImportedQuestions
{
    /// <summary>The folder's library with every import applied; an import that no longer checks out is skipped and named.</summary>
    public static (ContentLibrary Library, IReadOnlyList<string> Skipped) Apply(ContentLibrary folder, IEnumerable<QuestionImportRecord> imports)
    {
        var library = folder;
        var skipped = new List<string>();
        foreach (var import in imports)
        {
            var plan = QuestionImport.PlanText(library, import.FileName, import.Body);
            if (plan.IsSound) library = library.WithQuestions(plan.New.Concat(plan.Changed));
            else skipped.Add($"{import.FileName} ({import.Id}): {plan.Faults[0]}");
        }
        return (library, skipped);
    }
}
