using Npgsql;
using NpgsqlTypes;

namespace Velmora.Server.Store.Postgres;

/// <summary>A pushed message as another node announced it: its row, which node sent it and for whom (null: everyone).</summary>
internal sealed record PushAnnouncement(long Seq, string Origin, string? PlayerId);

/// <summary>
/// The pushed messages that travel between nodes: each is a row of pushed_messages, announced by a
/// notification on <see cref="Channel"/> that names the rows written together (their numbers and players). The frame stays in the table because a
/// notification carries at most 8000 bytes, and because a node that lost its listening connection
/// reads what it missed from there.
/// </summary>
internal sealed class PostgresPushTable : IAsyncDisposable
{
    public const string Channel = "velmora_push";
    /// <summary>The listening connection's application name as pg_stat_activity shows it: which node listens there.</summary>
    public static string ListenerApplicationName(string nodeId) => "velmora push " + nodeId;

    private readonly string connectionString;
    private readonly NpgsqlDataSource dataSource;

    public PostgresPushTable(string connectionString)
    {
        this.connectionString = connectionString;
        dataSource = NpgsqlDataSource.Create(connectionString);
    }

    /// <summary>
    /// Stores the frames in their order and announces them all in one notification, in one statement: the
    /// notification goes out when the rows are committed. The numbers of the rows, in order.
    /// </summary>
    public async Task<IReadOnlyList<long>> Add(string origin, IReadOnlyList<PushRow> rows, long now, CancellationToken ct)
    {
        // the numbers are drawn as the rows come out of the ordered list, so they keep its order
        await using var command = dataSource.CreateCommand(
            $"""
            WITH added AS (
                INSERT INTO pushed_messages (origin, player_id, frame, created_at)
                SELECT $1, m.player, m.frame, $4 FROM unnest($2::text[], $3::text[]) WITH ORDINALITY AS m(player, frame, n) ORDER BY m.n
                RETURNING seq, player_id
            )
            SELECT array_agg(seq ORDER BY seq),
                   pg_notify('{Channel}', json_build_object('origin', $1::text, 'rows', json_agg(json_build_array(seq, player_id) ORDER BY seq))::text)
            FROM added
            """);
        command.Parameters.Add(new NpgsqlParameter { Value = origin, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter
        {
            Value = rows.Select(r => (object?)r.PlayerId ?? DBNull.Value).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text,
        });
        command.Parameters.Add(new NpgsqlParameter { Value = rows.Select(r => r.Frame).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = now, NpgsqlDbType = NpgsqlDbType.Bigint });
        await using var reader = await command.ExecuteReaderAsync(ct);
        await reader.ReadAsync(ct);
        return reader.GetFieldValue<long[]>(0);
    }

    /// <summary>
    /// Announces rows that a committed transaction wrote (<see cref="IPushedMessageStore.Add"/>), in one notification
    /// outside any transaction: what a listener missed of it, it reads back from the table.
    /// </summary>
    public async Task Announce(string origin, IReadOnlyList<(long Seq, string? PlayerId)> rows, CancellationToken ct)
    {
        var listed = new System.Text.Json.Nodes.JsonArray();
        foreach (var (seq, player) in rows) listed.Add(new System.Text.Json.Nodes.JsonArray(seq, player));
        var payload = new System.Text.Json.Nodes.JsonObject { ["origin"] = origin, ["rows"] = listed }.ToJsonString();
        await using var command = dataSource.CreateCommand($"SELECT pg_notify('{Channel}', $1)");
        command.Parameters.Add(new NpgsqlParameter { Value = payload, NpgsqlDbType = NpgsqlDbType.Text });
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>One message's row: <see cref="Add(string, IReadOnlyList{PushRow}, long, CancellationToken)"/> of one.</summary>
    public async Task<long> Add(string origin, string? playerId, string frame, long now, CancellationToken ct) =>
        (await Add(origin, [new PushRow(playerId, frame)], now, ct))[0];

    // a node's presence is a service flag of this name, touched while it runs
    private const string PresencePrefix = "push node ";

    /// <summary>Notes that the node runs (at <paramref name="now"/>, real time); other nodes write rows for it while it is seen.</summary>
    public async Task Present(string nodeId, long now, CancellationToken ct)
    {
        await using var command = dataSource.CreateCommand(
            """
            INSERT INTO service_flags (name, value, updated_at) VALUES ($1, NULL, $2)
            ON CONFLICT (name) DO UPDATE SET updated_at = excluded.updated_at
            """);
        command.Parameters.Add(new NpgsqlParameter { Value = PresencePrefix + nodeId, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = now, NpgsqlDbType = NpgsqlDbType.Bigint });
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Whether a node other than this one was seen at or after <paramref name="since"/>.</summary>
    public async Task<bool> OthersSeenSince(string nodeId, long since, CancellationToken ct)
    {
        await using var command = dataSource.CreateCommand(
            $"SELECT EXISTS (SELECT 1 FROM service_flags WHERE name LIKE '{PresencePrefix}%' AND name <> $1 AND updated_at >= $2)");
        command.Parameters.Add(new NpgsqlParameter { Value = PresencePrefix + nodeId, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = since, NpgsqlDbType = NpgsqlDbType.Bigint });
        return (bool)(await command.ExecuteScalarAsync(ct))!;
    }

    /// <summary>The node stops: the others need no rows for it any more; and presences nobody touched since <paramref name="staleBefore"/> go.</summary>
    public async Task Absent(string nodeId, long staleBefore, CancellationToken ct)
    {
        await using var command = dataSource.CreateCommand(
            $"DELETE FROM service_flags WHERE name = $1 OR (name LIKE '{PresencePrefix}%' AND updated_at < $2)");
        command.Parameters.Add(new NpgsqlParameter { Value = PresencePrefix + nodeId, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = staleBefore, NpgsqlDbType = NpgsqlDbType.Bigint });
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Tells the listening nodes at once that this one is there (they start writing rows for it).</summary>
    public async Task AnnounceArrival(string nodeId, CancellationToken ct)
    {
        await using var command = dataSource.CreateCommand($"SELECT pg_notify('{Channel}', json_build_object('origin', $1::text, 'arrived', true)::text)");
        command.Parameters.Add(new NpgsqlParameter { Value = nodeId, NpgsqlDbType = NpgsqlDbType.Text });
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>The newest row's number, 0 when there is none.</summary>
    public async Task<long> Newest(CancellationToken ct)
    {
        await using var command = dataSource.CreateCommand("SELECT COALESCE(MAX(seq), 0) FROM pushed_messages");
        return (long)(await command.ExecuteScalarAsync(ct))!;
    }

    /// <summary>Up to <paramref name="limit"/> rows after <paramref name="after"/>, by number.</summary>
    public async Task<IReadOnlyList<PushAnnouncement>> After(long after, int limit, CancellationToken ct)
    {
        await using var command = dataSource.CreateCommand(
            "SELECT seq, origin, player_id FROM pushed_messages WHERE seq > $1 ORDER BY seq LIMIT $2");
        command.Parameters.Add(new NpgsqlParameter { Value = after, NpgsqlDbType = NpgsqlDbType.Bigint });
        command.Parameters.Add(new NpgsqlParameter { Value = limit, NpgsqlDbType = NpgsqlDbType.Integer });
        var rows = new List<PushAnnouncement>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            rows.Add(new PushAnnouncement(reader.GetInt64(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
        return rows;
    }

    /// <summary>The frames of these rows by number; a row removed meanwhile is missing.</summary>
    public async Task<IReadOnlyDictionary<long, string>> Frames(IReadOnlyCollection<long> seqs, CancellationToken ct)
    {
        var frames = new Dictionary<long, string>();
        if (seqs.Count == 0) return frames;
        await using var command = dataSource.CreateCommand("SELECT seq, frame FROM pushed_messages WHERE seq = ANY($1)");
        command.Parameters.Add(new NpgsqlParameter { Value = seqs.ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint });
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct)) frames[reader.GetInt64(0)] = reader.GetString(1);
        return frames;
    }

    /// <summary>Removes the rows written before <paramref name="cutoff"/>; how many.</summary>
    public async Task<int> DeleteBefore(long cutoff, CancellationToken ct)
    {
        await using var command = dataSource.CreateCommand("DELETE FROM pushed_messages WHERE created_at < $1");
        command.Parameters.Add(new NpgsqlParameter { Value = cutoff, NpgsqlDbType = NpgsqlDbType.Bigint });
        return await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// A connection of its own for LISTEN, outside the pool: it is held for as long as the node runs, and the
    /// keepalive makes a connection that died silently fail the wait instead of leaving it hanging.
    /// </summary>
    public NpgsqlConnection CreateListenerConnection(string nodeId, int keepAliveSeconds) =>
        new(new NpgsqlConnectionStringBuilder(connectionString)
        {
            Pooling = false, KeepAlive = keepAliveSeconds, ApplicationName = ListenerApplicationName(nodeId),
        }.ToString());

    public ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
