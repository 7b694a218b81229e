/*
 * Reads and replaces each player's JSON data, kept as text beside a version number. A writer
 * passes the version it read to TryReplace, which succeeds only if that version is still current.
 */
using System.Text.Json.Nodes;
using Dapper;

namespace Velmora.Server.Store.Sql;

internal sealed class SqlPlayerDataStore(SqlSession session) : IPlayerDataStore
{
    private sealed record Row(string PlayerId, string Data, long Version);

    private const string Select = "SELECT player_id AS PlayerId, data AS Data, version AS Version FROM player_data";

    public Task<PlayerDataRecord?> Get(string playerId, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            var row = await c.QuerySingleOrDefaultAsync<Row>(new CommandDefinition(
                $"{Select} WHERE player_id = @playerId", new { playerId }, t, cancellationToken: ct));
            return row is null ? null : ToRecord(row);
        }, ct);

    /// <summary>
    /// Ids without a row are missing from the result, and no order is set, so callers have to match
    /// records by player id. An empty input returns without a query.
    /// </summary>
    public Task<IReadOnlyList<PlayerDataRecord>> GetMany(IReadOnlyCollection<string> playerIds, CancellationToken ct) =>
        playerIds.Count == 0
            ? Task.FromResult<IReadOnlyList<PlayerDataRecord>>([])
            : session.Run(async (c, t) => (IReadOnlyList<PlayerDataRecord>)(await c.QueryAsync<Row>(new CommandDefinition(
                $"{Select} WHERE {session.Dialect.IsOneOf("player_id", "@ids")}", new { ids = playerIds.ToArray() }, t, cancellationToken: ct))).Select(ToRecord).ToList(), ct);

    /// <summary>
    /// If two writers both read version 4, the first makes it 5 and the second matches no row and
    /// gets false. A player without a row also gives false, as nothing is inserted here.
    /// </summary>
    public Task<bool> TryReplace(string playerId, JsonObject data, long expectedVersion, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteAsync(new CommandDefinition(
            "UPDATE player_data SET data = @data, version = version + 1 WHERE player_id = @playerId AND version = @expectedVersion",
            new { playerId, data = data.ToJsonString(), expectedVersion }, t, cancellationToken: ct)) == 1, ct);

    /// <summary>
    /// Valid JSON that is not an object, such as an array or null, becomes an empty object;
    /// malformed text throws.
    /// </summary>
    private static PlayerDataRecord ToRecord(Row row) =>
        new(row.PlayerId, JsonNode.Parse(row.Data) as JsonObject ?? [], row.Version);
}
