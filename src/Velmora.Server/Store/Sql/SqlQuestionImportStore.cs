/*
 * Keeps imported question files, body included, in question_imports, where they can be added,
 * listed and counted but not changed or removed through this class.
 */
using Dapper;

namespace Velmora.Server.Store.Sql;

internal sealed class SqlQuestionImportStore(SqlSession session) : IQuestionImportStore
{
    public Task Add(QuestionImportRecord import, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO question_imports (id, topic_id, file_name, body, imported_at)
            VALUES (@Id, @TopicId, @FileName, @Body, @ImportedAt)
            """, import, t, cancellationToken: ct)), ct);

    /// <summary>
    /// Oldest import first, with id settling equal times, so repeated reads give the same order.
    /// The bodies are loaded too, so Count is the cheaper way to learn whether there are any
    /// imports.
    /// </summary>
    public Task<IReadOnlyList<QuestionImportRecord>> All(CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<QuestionImportRecord>)(await c.QueryAsync<QuestionImportRecord>(new CommandDefinition(
            """
            SELECT id AS Id, topic_id AS TopicId, file_name AS FileName, body AS Body, imported_at AS ImportedAt
            FROM question_imports ORDER BY imported_at, id
            """, transaction: t, cancellationToken: ct))).ToList(), ct);

    public Task<long> Count(CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteScalarAsync<long>(new CommandDefinition(
            "SELECT COUNT(*) FROM question_imports", transaction: t, cancellationToken: ct)), ct);
}
