/*
 * Stores notices in kept_notices until a player takes them, they are forgotten by id, or they grow
 * too old. Keep replaces an earlier notice with the same player, challenge and code; Take deletes
 * and returns a player's rows in one statement, then sorts them in memory because RETURNING
 * promises no order.
 */
using Dapper;

namespace Velmora.Server.Store.Sql;

internal sealed class SqlKeptNoticeStore(SqlSession session) : IKeptNoticeStore
{
    public Task Keep(KeptNoticeRecord notice, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            // The delete goes first and shares the insert's transaction argument, so a repeated
            // notice takes the place of the old one, with a new id and created_at, instead of
            // piling up beside it.
            await c.ExecuteAsync(new CommandDefinition(
                "DELETE FROM kept_notices WHERE player_id = @PlayerId AND challenge_id = @ChallengeId AND code = @Code",
                notice, t, cancellationToken: ct));
            return await c.ExecuteAsync(new CommandDefinition(
                """
                INSERT INTO kept_notices (id, player_id, challenge_id, code, data, created_at)
                VALUES (@Id, @PlayerId, @ChallengeId, @Code, @Data, @CreatedAt)
                """, notice, t, cancellationToken: ct));
        }, ct);

    public Task Forget(string id, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            "DELETE FROM kept_notices WHERE id = @id", new { id }, t, cancellationToken: ct)), ct);

    // what this statement deleted is what it hands over: two sign-ins at once never both get a notice
    public Task<IReadOnlyList<KeptNoticeRecord>> Take(string playerId, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<KeptNoticeRecord>)(await c.QueryAsync<KeptNoticeRecord>(new CommandDefinition(
            """
            DELETE FROM kept_notices WHERE player_id = @playerId
            RETURNING id AS Id, player_id AS PlayerId, challenge_id AS ChallengeId, code AS Code, data AS Data, created_at AS CreatedAt
            """, new { playerId }, t, cancellationToken: ct))).OrderBy(n => n.CreatedAt).ToList(), ct);

    /// <summary>
    /// The bound is exclusive: a notice created exactly at before stays. The result is the number
    /// of rows deleted.
    /// </summary>
    public Task<int> ForgetBefore(long before, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            "DELETE FROM kept_notices WHERE created_at < @before", new { before }, t, cancellationToken: ct)), ct);
}
