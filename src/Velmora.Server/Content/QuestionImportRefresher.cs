/*
 * Compares the store's import count with the count last applied and, when they differ, rebuilds
 * the library and swaps it in.
 */
using Microsoft.Extensions.Logging;
using Velmora.Server.Store;

namespace Velmora.Server.Content;

/// <summary>Brings the served content up to the imports in the store; cheap when nothing was imported since.</summary>
public sealed class QuestionImportRefresher(IGameContent content, IStore store, ILogger<QuestionImportRefresher> logger)
{
    private long applied;

    public async Task Refresh(CancellationToken ct)
    {
        if (content is not LibraryContent library) return;
        var count = await store.QuestionImports.Count(ct);
        if (count == Interlocked.Read(ref applied)) return;
        var imports = await store.QuestionImports.All(ct);
        // Starts from the bare folder, not the served library, because the list holds all imports,
        // including those already applied.
        var (next, skipped) = ImportedQuestions.Apply(library.Folder, imports);
        foreach (var reason in skipped) logger.LogWarning("imported questions not served: {Reason}", reason);
        library.Serve(next);
        // Takes the size of the list read: if count was 3 but 4 were loaded, 4 is kept and the
        // next call returns early.
        Interlocked.Exchange(ref applied, imports.Count);
        logger.LogInformation("serving {Count} imported questions files", imports.Count);
    }
}
