namespace Velmora.Server.Store;

/// <summary>A questions file an operator imported into the running service: kept whole, applied in import order.</summary>
public sealed record QuestionImportRecord(string Id, string TopicId, string FileName, string Body, long ImportedAt);

/// <summary>The imported questions files; a plain insert each, so imports racing from two operators both land.</summary>
public interface IQuestionImportStore
{
    Task Add(QuestionImportRecord import, CancellationToken ct);

    /// <summary>Every import, oldest first (ties in id order, so every node applies them alike).</summary>
    Task<IReadOnlyList<QuestionImportRecord>> All(CancellationToken ct);

    /// <summary>How many imports there are: nodes poll this and read the files only when it moved.</summary>
    Task<long> Count(CancellationToken ct);
}
