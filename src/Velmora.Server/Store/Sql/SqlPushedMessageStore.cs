/*
 * Appends a batch of pushed messages with one multi-row insert and returns their sequence numbers,
 * lined up with the input rows.
 */
using System.Text;
using Dapper;

namespace Velmora.Server.Store.Sql;

internal sealed class SqlPushedMessageStore(SqlSession session) : IPushedMessageStore
{
    public Task<IReadOnlyList<long>> Add(string origin, IReadOnlyList<PushRow> rows, long now, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            // With no rows the statement would end after VALUES and be invalid SQL.
            if (rows.Count == 0) return (IReadOnlyList<long>)[];
            var sql = new StringBuilder("INSERT INTO pushed_messages (origin, player_id, frame, created_at) VALUES ");
            var parameters = new DynamicParameters(new { origin, now });
            for (var i = 0; i < rows.Count; i++)
            {
                sql.Append(i == 0 ? "" : ", ").Append($"(@origin, @p{i}, @f{i}, @now)");
                parameters.Add("p" + i, rows[i].PlayerId, System.Data.DbType.String);
                parameters.Add("f" + i, rows[i].Frame, System.Data.DbType.String);
            }
            // the numbers are drawn row by row in the list's order, so in ascending order they match the rows
            var seqs = await c.QueryAsync<long>(new CommandDefinition(sql.Append(" RETURNING seq").ToString(), parameters, t, cancellationToken: ct));
            return (IReadOnlyList<long>)seqs.Order().ToList();
        }, ct);
}
