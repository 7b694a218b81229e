/*
 * Appends analytics events to one table, reads them back as daily totals, as a count for one
 * player or as a player's event list, and deletes old ones by time. Timestamps are in
 * milliseconds, which the day arithmetic in CountsByDay relies on. Start and end flags are stored
 * as 0 or 1, so reads go through private row classes before the public records are built.
 */
using Dapper;

namespace Velmora.Server.Store.Sql;

internal sealed class SqlAnalyticsStore(SqlSession session) : IAnalyticsStore
{
    /// <summary>
    /// Dapper fills this by alias. The flags are numbers as in the table, and OfPlayer turns
    /// nonzero into true.
    /// </summary>
    private sealed class Row
    {
        public string Id { get; init; } = "";
        public string PlayerId { get; init; } = "";
        public string Key { get; init; } = "";
        public string? Data { get; init; }
        public long IsStart { get; init; }
        public long IsEnd { get; init; }
        public long CreatedAt { get; init; }
    }

    private sealed class CountRow
    {
        public long Day { get; init; }
        public string Key { get; init; } = "";
        public long Count { get; init; }
    }

    /// <summary>
    /// The flags are written as 1 or 0 to suit the numeric columns that OfPlayer reads back.
    /// </summary>
    public Task Add(AnalyticsEventRecord e, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO analytics_events (id, player_id, event_key, data, is_start, is_end, created_at)
            VALUES (@Id, @PlayerId, @Key, @Data, @start, @end, @CreatedAt)
            """, new { e.Id, e.PlayerId, e.Key, e.Data, start = e.Start ? 1 : 0, end = e.End ? 1 : 0, e.CreatedAt }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// Integer division by the 86,400,000 milliseconds of a day gives a day number: 172,800,005
    /// becomes day 2. A since that falls inside a day leaves that first day partly counted, and a
    /// day without events has no row.
    /// </summary>
    public Task<IReadOnlyList<AnalyticsCount>> CountsByDay(long since, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<AnalyticsCount>)(await c.QueryAsync<CountRow>(new CommandDefinition(
            """
            SELECT created_at / 86400000 AS Day, event_key AS Key, COUNT(*) AS Count
            FROM analytics_events WHERE created_at >= @since
            GROUP BY created_at / 86400000, event_key
            ORDER BY 1, 2
            """, new { since }, t, cancellationToken: ct))).Select(r => new AnalyticsCount(r.Day, r.Key, r.Count)).ToList(), ct);

    /// <summary>
    /// An event exactly at since is not counted, whereas CountsByDay includes it.
    /// </summary>
    public Task<long> CountOfPlayerAfter(string playerId, long since, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteScalarAsync<long>(new CommandDefinition(
            "SELECT COUNT(*) FROM analytics_events WHERE player_id = @playerId AND created_at > @since",
            new { playerId, since }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// Oldest first, so the limit keeps the earliest events and drops the latest. The id settles
    /// the order of events with equal times.
    /// </summary>
    public Task<IReadOnlyList<AnalyticsEventRecord>> OfPlayer(string playerId, int limit, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<AnalyticsEventRecord>)(await c.QueryAsync<Row>(new CommandDefinition(
            """
            SELECT id AS Id, player_id AS PlayerId, event_key AS Key, data AS Data, is_start AS IsStart, is_end AS IsEnd, created_at AS CreatedAt
            FROM analytics_events WHERE player_id = @playerId ORDER BY created_at, id LIMIT @limit
            """, new { playerId, limit }, t, cancellationToken: ct)))
            .Select(r => new AnalyticsEventRecord
            {
                Id = r.Id, PlayerId = r.PlayerId, Key = r.Key, Data = r.Data, Start = r.IsStart != 0, End = r.IsEnd != 0, CreatedAt = r.CreatedAt,
            }).ToList(), ct);

    /// <summary>
    /// Returns the number of deleted rows; an event exactly at before stays.
    /// </summary>
    public Task<int> DeleteBefore(long before, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            "DELETE FROM analytics_events WHERE created_at < @before", new { before }, t, cancellationToken: ct)), ct);
}
