/*
 * Keeps three kinds of per-player history: one round not yet published, the questions served with
 * their latest time, and the battles started. Conflict clauses decide what a repeat does: a kept
 * round and a recorded start hold on to their first values, while a question served again takes
 * the new time. Methods that take a list build one statement with numbered parameters, so only
 * generated names enter the SQL text and the values stay bound.
 */
using Dapper;
using Velmora.Server.Challenges;

namespace Velmora.Server.Store.Sql;

internal sealed class SqlBattleHistoryStore(SqlSession session) : IBattleHistoryStore
{
    /// <summary>
    /// Null means that no round is kept for the player. The body is the text that
    /// TryKeepUnpublishedRound wrote, so the codec's read and write sides must stay compatible with
    /// stored rows.
    /// </summary>
    public Task<ServedRound?> UnpublishedRound(string playerId, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            var body = await c.QuerySingleOrDefaultAsync<string?>(new CommandDefinition(
                "SELECT body FROM unpublished_rounds WHERE player_id = @playerId", new { playerId }, t, cancellationToken: ct));
            return body is null ? null : BattleRecordCodec.ReadRoundText(body);
        }, ct);

    /// <summary>
    /// The nullable type matters: a plain long would turn a missing row into time 0.
    /// </summary>
    public Task<long?> UnpublishedRoundServedAt(string playerId, CancellationToken ct) =>
        session.Run((c, t) => c.QuerySingleOrDefaultAsync<long?>(new CommandDefinition(
            "SELECT created_at FROM unpublished_rounds WHERE player_id = @playerId", new { playerId }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// The insert itself decides who wins. If the player already has a round, the conflict clause
    /// writes 0 rows, the result is false and the older round stays; it must be removed before
    /// another can be kept.
    /// </summary>
    public Task<bool> TryKeepUnpublishedRound(string playerId, ServedRound round, long now, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO unpublished_rounds (player_id, body, created_at) VALUES (@playerId, @body, @now)
            ON CONFLICT (player_id) DO NOTHING
            """, new { playerId, body = BattleRecordCodec.WriteRoundText(round), now }, t, cancellationToken: ct)) == 1, ct);

    /// <summary>
    /// Only the call that really deleted the row gets true, so two concurrent removals cannot both
    /// succeed.
    /// </summary>
    public Task<bool> RemoveUnpublishedRound(string playerId, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteAsync(new CommandDefinition(
            "DELETE FROM unpublished_rounds WHERE player_id = @playerId", new { playerId }, t, cancellationToken: ct)) == 1, ct);

    // one statement for the round's questions: on its own it is one commit, not one per question
    public Task NoteServed(string playerId, IEnumerable<string> questionIds, long now, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            // Duplicates must go: PostgreSQL rejects an upsert that would update the same row
            // twice in one statement.
            var ids = questionIds.Distinct().ToList();
            // Without ids the VALUES list would be empty, which is not valid SQL.
            if (ids.Count == 0) return 0;
            var parameters = new DynamicParameters(new { playerId, now });
            for (var i = 0; i < ids.Count; i++) parameters.Add("q" + i, ids[i]);
            return await c.ExecuteAsync(new CommandDefinition(
                $"""
                 INSERT INTO served_questions (player_id, question_id, served_at)
                 VALUES {string.Join(", ", ids.Select((_, i) => $"(@playerId, @q{i}, @now)"))}
                 ON CONFLICT (player_id, question_id) DO UPDATE SET served_at = excluded.served_at
                 """, parameters, t, cancellationToken: ct));
        }, ct);

    // one statement for all of them, each player's part read from the (player, time) index as its own
    public Task<IReadOnlySet<string>> RecentlyServed(IReadOnlyList<string> playerIds, int count, CancellationToken ct)
    {
        // No players would mean no SELECT to join and an empty statement.
        if (playerIds.Count == 0) return Task.FromResult<IReadOnlySet<string>>(new HashSet<string>());
        var parameters = new DynamicParameters(new { count });
        for (var i = 0; i < playerIds.Count; i++) parameters.Add("p" + i, playerIds[i]);
        // The nested SELECT makes ORDER BY and LIMIT apply to one player at a time rather than to
        // the whole union. With 2 players and a count of 50, up to 100 rows come back, and the set
        // then merges questions served to both.
        var sql = string.Join(" UNION ALL ", playerIds.Select((_, i) =>
            $"SELECT question_id FROM (SELECT question_id FROM served_questions WHERE player_id = @p{i} ORDER BY served_at DESC LIMIT @count) r{i}"));
        return session.Run(async (c, t) => (IReadOnlySet<string>)(await c.QueryAsync<string>(new CommandDefinition(sql, parameters, t,
            cancellationToken: ct))).ToHashSet(), ct);
    }

    /// <summary>
    /// A repeated note for the same player and battle keeps the first start time, so retries do not
    /// count as further starts.
    /// </summary>
    public Task NoteStart(string playerId, string challengeId, long at, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO battle_starts (player_id, challenge_id, started_at) VALUES (@playerId, @challengeId, @at)
            ON CONFLICT (player_id, challenge_id) DO NOTHING
            """, new { playerId, challengeId, at }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// Starts exactly at before are kept. Once removed, a start no longer counts in StartsBetween.
    /// </summary>
    public Task<int> ForgetStartsBefore(long before, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            "DELETE FROM battle_starts WHERE started_at < @before", new { before }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// The range includes from and excludes to, so neighbouring ranges such as 0 to 100 and 100 to
    /// 200 count a start at 100 once, in the second.
    /// </summary>
    public Task<int> StartsBetween(string playerId, long from, long to, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteScalarAsync<int>(new CommandDefinition(
            "SELECT COUNT(*) FROM battle_starts WHERE player_id = @playerId AND started_at >= @from AND started_at < @to",
            new { playerId, from, to }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// Uses the same half-open range as StartsBetween. No order is requested, so a caller that
    /// needs one must sort.
    /// </summary>
    public Task<IReadOnlyList<long>> StartTimesBetween(string playerId, long from, long to, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<long>)(await c.QueryAsync<long>(new CommandDefinition(
            "SELECT started_at FROM battle_starts WHERE player_id = @playerId AND started_at >= @from AND started_at < @to",
            new { playerId, from, to }, t, cancellationToken: ct))).ToList(), ct);
}
