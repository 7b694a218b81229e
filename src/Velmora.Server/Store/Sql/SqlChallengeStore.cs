/*
 * Stores battles as an encoded body beside plain columns that repeat the fields the queries filter
 * and sort on; challenge_players links battles to players. Updates are optimistic: a write
 * succeeds only while the row still has the expected version, and raises that version by one.
 * Queries for whole battles decode rows through ToRecord, while the searches by turn or issue time
 * return only ids, so their callers load a battle with Get before changing it. A caller whose
 * TryUpdate returns false holds an outdated battle and has to read it again.
 */
using Dapper;
using Velmora.Server.Challenges;

namespace Velmora.Server.Store.Sql;

internal sealed class SqlChallengeStore(SqlSession session) : IChallengeStore
{
    /// <summary>
    /// Dapper passes the selected columns to this constructor, so their names, order and types must
    /// agree with Select.
    /// </summary>
    private sealed record Row(string Id, string Body, long Version);

    /// <summary>
    /// Callers append their own JOIN or WHERE, which must use the alias c.
    /// </summary>
    private const string Select = "SELECT c.id AS Id, c.body AS Body, c.version AS Version FROM challenges c";

    public Task<BattleRecord?> Get(string id, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            var row = await c.QuerySingleOrDefaultAsync<Row>(new CommandDefinition($"{Select} WHERE c.id = @id", new { id }, t, cancellationToken: ct));
            return row is null ? null : ToRecord(row);
        }, ct);

    public Task Insert(BattleRecord battle, long now, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            // Set before Columns encodes the battle, and equal to the literal 1 in the SQL, so the
            // caller can go on to TryUpdate without reading the row back.
            battle.Version = 1;
            await c.ExecuteAsync(new CommandDefinition(
                """
                INSERT INTO challenges (id, short_code, access_type, state, challenger_id, next_player_id, turn_changed_at, warned_turn_at,
                                        created_at, updated_at, body, version)
                VALUES (@Id, @ShortCode, @AccessType, @State, @ChallengerId, @NextPlayerId, @TurnChangedAt, @WarnedTurnAt,
                        @CreatedAt, @now, @Body, 1)
                """, Columns(battle, now), t, cancellationToken: ct));
            await AddPlayers(c, t, battle, ct);
            // Taken after AddPlayers succeeds, so the battle remembers the player set that was
            // stored.
            battle.StoredPlayers = BattleRecord.PlayersKey(battle.Players);
            return 0;
        }, ct);

    /// <summary>
    /// Wraps the other overload and, on success, brings the battle in memory level with its row. On
    /// false, Version and StoredPlayers stay as they were.
    /// </summary>
    public async Task<bool> TryUpdate(BattleRecord battle, long now, CancellationToken ct)
    {
        if (!await TryUpdate(BattleWrite.Of(battle, now), ct)) return false;
        // Mirrors the version + 1 done in SQL. Without it the next update of this same object
        // would expect the old version and be refused.
        battle.Version++;
        battle.StoredPlayers = BattleRecord.PlayersKey(battle.Players);
        return true;
    }

    /// <summary>
    /// Leaves Version and StoredPlayers of the battle untouched, so a caller using this overload
    /// directly must advance them after a true result.
    /// </summary>
    public Task<bool> TryUpdate(BattleWrite write, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            // The body and expected version come from the write, but state, turn and warning
            // columns are read from the battle now. The battle must not change in between, or the
            // columns and body would disagree.
            var battle = write.Battle;
            // Two writers that both read version 7 show the check: the first moves the row to 8,
            // then the second finds no row with version 7 and writes nothing.
            var written = await c.ExecuteAsync(new CommandDefinition(
                """
                UPDATE challenges SET state = @State, next_player_id = @NextPlayerId, turn_changed_at = @TurnChangedAt,
                                      warned_turn_at = @WarnedTurnAt, updated_at = @now, body = @Body, version = version + 1
                WHERE id = @Id AND version = @Version
                """, new
                {
                    battle.State, battle.NextPlayerId, TurnChangedAt = TurnChangedAt(battle), battle.WarnedTurnAt, now = write.Now, write.Body,
                    battle.Id, Version = write.ExpectedVersion,
                }, t, cancellationToken: ct));
            // Returning here keeps a refused write from adding players. A missing battle gives
            // false as well.
            if (written != 1) return false;
            if (write.PlayersChanged) await AddPlayers(c, t, battle, ct);
            return true;
        }, ct);

    /// <summary>
    /// Lists public battles still waiting for an opponent, without the asking player's own, oldest
    /// first. The id breaks ties between equal creation times, so that pages cut by offset follow
    /// one fixed order.
    /// </summary>
    public Task<IReadOnlyList<BattleRecord>> FindOpen(IReadOnlyCollection<string> shortCodes, string exceptChallengerId, int count, int offset,
        CancellationToken ct) =>
        Query($"""
               {Select} WHERE c.state = @issued AND c.access_type = @publicAccess AND c.challenger_id <> @exceptChallengerId
               AND {session.Dialect.IsOneOf("c.short_code", "@shortCodes")}
               ORDER BY c.created_at, c.id LIMIT @count OFFSET @offset
               """,
            new
            {
                issued = ChallengeState.Issued, publicAccess = "PUBLIC", exceptChallengerId, shortCodes = shortCodes.ToArray(), count, offset,
            }, ct);

    // Finished battles are never deleted and seeing their results touches them again, so ordering by change alone
    // would push a running battle (maybe on the player's turn) past the count; open and running ones come first.
    public Task<IReadOnlyList<BattleRecord>> ListOf(string playerId, IReadOnlyCollection<string> states, int count, int offset, CancellationToken ct) =>
        Query($"""
               {Select} JOIN challenge_players p ON p.challenge_id = c.id
               WHERE p.player_id = @playerId AND {session.Dialect.IsOneOf("c.state", "@states")}
               ORDER BY CASE WHEN c.state = @issued OR c.state = @running THEN 0 ELSE 1 END, c.updated_at DESC, c.id
               LIMIT @count OFFSET @offset
               """,
            new { playerId, states = states.ToArray(), issued = ChallengeState.Issued, running = ChallengeState.Running, count, offset }, ct);

    /// <summary>
    /// warned_turn_at holds the turn change that a warning was for. With both columns at 5000 the
    /// battle is skipped as warned; once the turn changes at 9000 they differ and it qualifies
    /// again. A null turn_changed_at fails the comparison, so such battles are left out. The
    /// longest waiting come first, which matters when max cuts the list.
    /// </summary>
    public Task<IReadOnlyList<string>> RunningWithTurnBefore(long turnChangedAtOrBefore, bool onlyUnwarned, int max, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<string>)(await c.QueryAsync<string>(new CommandDefinition(
            $"""
             SELECT id FROM challenges WHERE state = @running AND turn_changed_at <= @turnChangedAtOrBefore
             {(onlyUnwarned ? "AND (warned_turn_at IS NULL OR warned_turn_at <> turn_changed_at)" : "")}
             ORDER BY turn_changed_at LIMIT @max
             """, new { running = ChallengeState.Running, turnChangedAtOrBefore, max }, t, cancellationToken: ct))).AsList(), ct);

    /// <summary>
    /// Narrows the running battles to those where one of the given players is to move. Earlier
    /// warnings play no part here.
    /// </summary>
    public Task<IReadOnlyList<string>> RunningWithPlayerOnTurn(IReadOnlyCollection<string> playerIds, long turnChangedAtOrBefore, int max,
        CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<string>)(await c.QueryAsync<string>(new CommandDefinition(
            $"""
             SELECT id FROM challenges WHERE state = @running AND {session.Dialect.IsOneOf("next_player_id", "@playerIds")}
             AND turn_changed_at <= @turnChangedAtOrBefore ORDER BY turn_changed_at LIMIT @max
             """, new { running = ChallengeState.Running, playerIds = playerIds.ToArray(), turnChangedAtOrBefore, max }, t,
            cancellationToken: ct))).AsList(), ct);

    /// <summary>
    /// Covers public battles only; RequestsIssuedBefore is the private counterpart. The cutoff
    /// itself is included.
    /// </summary>
    public Task<IReadOnlyList<string>> OpenIssuedBefore(long issuedAtOrBefore, int max, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<string>)(await c.QueryAsync<string>(new CommandDefinition(
            """
            SELECT id FROM challenges WHERE state = @issued AND access_type = @publicAccess AND created_at <= @issuedAtOrBefore
            ORDER BY created_at LIMIT @max
            """, new { issued = ChallengeState.Issued, publicAccess = "PUBLIC", issuedAtOrBefore, max }, t, cancellationToken: ct))).AsList(), ct);

    /// <summary>
    /// The challenger is linked in challenge_players too, so the last condition is needed to match
    /// only the players being asked, not the one who asked.
    /// </summary>
    public Task<IReadOnlyList<string>> RequestsTo(IReadOnlyCollection<string> playerIds, long issuedAtOrBefore, int max, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<string>)(await c.QueryAsync<string>(new CommandDefinition(
            $"""
             SELECT c.id FROM challenges c JOIN challenge_players p ON p.challenge_id = c.id
             WHERE c.state = @issued AND c.access_type = @privateAccess AND c.created_at <= @issuedAtOrBefore
             AND {session.Dialect.IsOneOf("p.player_id", "@playerIds")} AND p.player_id <> c.challenger_id
             ORDER BY c.created_at LIMIT @max
             """, new { issued = ChallengeState.Issued, privateAccess = "PRIVATE", issuedAtOrBefore, playerIds = playerIds.ToArray(), max }, t,
            cancellationToken: ct))).AsList(), ct);

    /// <summary>
    /// Unlike RequestsTo this looks at no player, so it finds old private requests whoever they are
    /// addressed to.
    /// </summary>
    public Task<IReadOnlyList<string>> RequestsIssuedBefore(long issuedAtOrBefore, int max, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<string>)(await c.QueryAsync<string>(new CommandDefinition(
            """
            SELECT id FROM challenges WHERE state = @issued AND access_type = @privateAccess AND created_at <= @issuedAtOrBefore
            ORDER BY created_at LIMIT @max
            """, new { issued = ChallengeState.Issued, privateAccess = "PRIVATE", issuedAtOrBefore, max }, t, cancellationToken: ct))).AsList(), ct);

    /// <summary>
    /// ToList decodes the rows before the callback ends, so callers get finished records and not a
    /// lazy sequence.
    /// </summary>
    private Task<IReadOnlyList<BattleRecord>> Query(string sql, object parameters, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<BattleRecord>)(await c.QueryAsync<Row>(new CommandDefinition(
            sql, parameters, t, cancellationToken: ct))).Select(ToRecord).ToList(), ct);

    /// <summary>
    /// Takes the caller's connection and transaction so that the links are written in the same unit
    /// of work as the battle row. Pairs already present are skipped, so the full player list can be
    /// passed when only one player is new.
    /// </summary>
    private static async Task AddPlayers(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction? t, BattleRecord battle,
        CancellationToken ct)
    {
        var players = battle.Players.ToList();
        var parameters = new DynamicParameters(new { id = battle.Id });
        for (var i = 0; i < players.Count; i++) parameters.Add("p" + i, players[i]);
        await c.ExecuteAsync(new CommandDefinition(
            $"""
             INSERT INTO challenge_players (challenge_id, player_id) VALUES {string.Join(", ", players.Select((_, i) => $"(@id, @p{i})"))}
             ON CONFLICT (challenge_id, player_id) DO NOTHING
             """, parameters, t, cancellationToken: ct));
    }

    /// <summary>
    /// Null when the script data has no turn change yet, which keeps the battle out of the searches
    /// by turn time.
    /// </summary>
    private static long? TurnChangedAt(BattleRecord battle) =>
        battle.ScriptData.ContainsKey("latestTurnChangeTime") ? battle.LatestTurnChangeTime : null;

    /// <summary>
    /// Parameters for Insert; Dapper binds them by property name, so these names must match the
    /// placeholders there. created_at comes from the battle's start date in milliseconds, while
    /// updated_at comes from now.
    /// </summary>
    private static object Columns(BattleRecord battle, long now) => new
    {
        battle.Id, battle.ShortCode, battle.AccessType, battle.State, battle.ChallengerId, battle.NextPlayerId,
        TurnChangedAt = TurnChangedAt(battle),
        battle.WarnedTurnAt, CreatedAt = battle.StartDate.ToUnixTimeMilliseconds(), now, Body = BattleRecordCodec.Write(battle), battle.Version,
    };

    /// <summary>
    /// The version comes from its own column, and it is the one a later TryUpdate will expect.
    /// </summary>
    private static BattleRecord ToRecord(Row row) => BattleRecordCodec.Read(row.Id, row.Body, row.Version);
}
