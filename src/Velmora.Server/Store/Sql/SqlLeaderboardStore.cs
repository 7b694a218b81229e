/*
 * Keeps leaderboards, the teams of players and the XP claims for challenge rounds in SQL. A rank
 * is not stored: it is worked out on reading, from one total order of score, arrival number and
 * entrant id. Set and Add give an entry a new arrival number when its score changes, and the
 * reading methods turn positions in that order into 1-based ranks. Find, Around and EntriesOf load
 * the entrant's own row through Own and then count the rows ahead of it with PlacesBefore.
 */
using Dapper;

namespace Velmora.Server.Store.Sql;

internal sealed class SqlLeaderboardStore(SqlSession session) : ILeaderboardStore
{
    /// <summary>
    /// Dapper fills this through its constructor, matching column names and types to the
    /// parameters, so the aliases in Columns have to keep these names and this order.
    /// </summary>
    private sealed record Row(string EntrantId, long Score, long ReachedAt);

    private sealed record TeamsRow(string? T1, string? T2, string? T3);

    private const string Columns = "entrant_id AS EntrantId, score AS Score, reached_at AS ReachedAt";
    /// <summary>
    /// Higher scores come first, then the earlier arrival, then the smaller entrant id. The id
    /// settles equal arrival numbers, so two entries of a board never tie. This text, ReverseOrder,
    /// Before and After all spell out the same order and have to change together, or ranks and
    /// listed rows would disagree.
    /// </summary>
    private const string BoardOrder = "score DESC, reached_at, entrant_id";
    /// <summary>
    /// The exact mirror of BoardOrder, with each direction flipped, so that LIMIT takes the rows
    /// nearest the end of the board or nearest above an entrant. Callers reverse the result to get
    /// back to board order.
    /// </summary>
    private const string ReverseOrder = "score, reached_at DESC, entrant_id DESC";
    // the rows placed before (@score, @reachedAt, @entrantId) in board order
    private const string Before =
        "(score > @score OR (score = @score AND (reached_at < @reachedAt OR (reached_at = @reachedAt AND entrant_id < @entrantId))))";
    private const string After =
        "(score < @score OR (score = @score AND (reached_at > @reachedAt OR (reached_at = @reachedAt AND entrant_id > @entrantId))))";
    // the next arrival on the board: "who reached it first" needs no clock, and stays stable on every node
    private const string NextArrival = "SELECT @board, @entrantId, @score, COALESCE(MAX(reached_at), 0) + 1 FROM leaderboard_entries WHERE board = @board";

    /// <summary>
    /// Null means the entrant has no entry on the board, which is different from a score of 0.
    /// </summary>
    public Task<long?> Score(string board, string entrantId, CancellationToken ct) =>
        session.Run((c, t) => c.QuerySingleOrDefaultAsync<long?>(new CommandDefinition(
            "SELECT score FROM leaderboard_entries WHERE board = @board AND entrant_id = @entrantId", new { board, entrantId }, t,
            cancellationToken: ct)), ct);

    /// <summary>
    /// Writes an absolute score. The aggregate in NextArrival yields one row even for an empty
    /// board, so the first entry arrives as 1; with a highest arrival of 7 the next is 8. Setting
    /// the score an entrant already has keeps the old arrival, so repeating a call does not cost a
    /// place among equals.
    /// </summary>
    public Task Set(string board, string entrantId, long score, CancellationToken ct) =>
        Execute($"""
                 INSERT INTO leaderboard_entries (board, entrant_id, score, reached_at) {NextArrival}
                 ON CONFLICT (board, entrant_id) DO UPDATE SET
                     reached_at = CASE WHEN leaderboard_entries.score = excluded.score THEN leaderboard_entries.reached_at ELSE excluded.reached_at END,
                     score = excluded.score
                 """, new { board, entrantId, score }, ct);

    /// <summary>
    /// Here excluded.score is the delta, not the new total. An entry with score 40 and arrival 3,
    /// given 5 on a board whose highest arrival is 9, becomes 45 with arrival 10. A delta of 0
    /// leaves an existing entry as it was, but creates a missing one with score 0.
    /// </summary>
    public Task Add(string board, string entrantId, long delta, CancellationToken ct) =>
        Execute($"""
                 INSERT INTO leaderboard_entries (board, entrant_id, score, reached_at) {NextArrival}
                 ON CONFLICT (board, entrant_id) DO UPDATE SET
                     reached_at = CASE WHEN excluded.score = 0 THEN leaderboard_entries.reached_at ELSE excluded.reached_at END,
                     score = leaderboard_entries.score + excluded.score
                 """, new { board, entrantId, score = delta }, ct);

    public Task Remove(string board, string entrantId, CancellationToken ct) =>
        Execute("DELETE FROM leaderboard_entries WHERE board = @board AND entrant_id = @entrantId", new { board, entrantId }, ct);

    public Task<IReadOnlyList<BoardRow>> Top(string board, int offset, int count, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            var rows = await c.QueryAsync<Row>(new CommandDefinition(
                $"SELECT {Columns} FROM leaderboard_entries WHERE board = @board ORDER BY {BoardOrder} LIMIT @count OFFSET @offset",
                new { board, count, offset }, t, cancellationToken: ct));
            // Ranks follow from the page position: with offset 10 the first row gets rank 11. An
            // offset past the end gives an empty list.
            return (IReadOnlyList<BoardRow>)rows.Select((r, i) => new BoardRow(r.EntrantId, r.Score, offset + i + 1L)).ToList();
        }, ct);

    /// <summary>
    /// Returns the last rows of the board, still listed from better to worse rank.
    /// </summary>
    public Task<IReadOnlyList<BoardRow>> Bottom(string board, int count, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            var total = await c.ExecuteScalarAsync<long>(new CommandDefinition(
                "SELECT count(*) FROM leaderboard_entries WHERE board = @board", new { board }, t, cancellationToken: ct));
            var rows = (await c.QueryAsync<Row>(new CommandDefinition(
                $"SELECT {Columns} FROM leaderboard_entries WHERE board = @board ORDER BY {ReverseOrder} LIMIT @count",
                new { board, count }, t, cancellationToken: ct))).Reverse().ToList();
            // The rank of the first returned row: 50 entries and 5 rows give 46, so the rows are
            // ranked 46 to 50. If count exceeds the board, rows.Count equals total and the ranks
            // start at 1.
            var first = total - rows.Count + 1;
            return (IReadOnlyList<BoardRow>)rows.Select((r, i) => new BoardRow(r.EntrantId, r.Score, first + i)).ToList();
        }, ct);

    public Task<BoardRow?> Find(string board, string entrantId, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            var own = await Own(c, t, board, entrantId, ct);
            // The rank is one more than the number of entries placed ahead. An entrant without an
            // entry gives null.
            return own is null ? null : new BoardRow(own.EntrantId, own.Score, await PlacesBefore(c, t, board, own, ct) + 1);
        }, ct);

    /// <summary>
    /// Returns up to radius neighbours on either side with the entrant between them, in board
    /// order. Near an end of the board that side is shorter and the other is not widened to make up
    /// for it.
    /// </summary>
    public Task<IReadOnlyList<BoardRow>> Around(string board, string entrantId, int radius, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            var own = await Own(c, t, board, entrantId, ct);
            if (own is null) return (IReadOnlyList<BoardRow>)[];
            var rank = await PlacesBefore(c, t, board, own, ct) + 1;
            var at = new { board, score = own.Score, reachedAt = own.ReachedAt, entrantId = own.EntrantId, radius };
            // Read in reverse order so that the limit keeps the nearest rows above; ascending
            // order would pick the top of the board instead.
            var above = (await c.QueryAsync<Row>(new CommandDefinition(
                $"SELECT {Columns} FROM leaderboard_entries WHERE board = @board AND {Before} ORDER BY {ReverseOrder} LIMIT @radius",
                at, t, cancellationToken: ct))).Reverse().ToList();
            var below = (await c.QueryAsync<Row>(new CommandDefinition(
                $"SELECT {Columns} FROM leaderboard_entries WHERE board = @board AND {After} ORDER BY {BoardOrder} LIMIT @radius",
                at, t, cancellationToken: ct))).ToList();
            // Ranks count outwards from the entrant's own. With rank 5 and two rows above, those
            // get 3 and 4, and the first row below gets 6.
            var rows = above.Select((r, i) => new BoardRow(r.EntrantId, r.Score, rank - above.Count + i))
                .Append(new BoardRow(own.EntrantId, own.Score, rank))
                .Concat(below.Select((r, i) => new BoardRow(r.EntrantId, r.Score, rank + 1 + i)));
            return (IReadOnlyList<BoardRow>)rows.ToList();
        }, ct);

    /// <summary>
    /// Finds the entrant's entries on boards that are named in boards or start with prefix; a null
    /// prefix leaves just the named ones. Results are ordered by board name, and a named board
    /// without an entry is left out.
    /// </summary>
    public Task<IReadOnlyList<(string Board, BoardRow Row)>> EntriesOf(string entrantId, IReadOnlyCollection<string> boards, string? prefix,
        CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            // Dapper buffers this result by default, so the reader is finished before the loop
            // runs further queries on the same connection.
            var boardsOf = await c.QueryAsync<string>(new CommandDefinition(
                "SELECT board FROM leaderboard_entries WHERE entrant_id = @entrantId ORDER BY board", new { entrantId }, t, cancellationToken: ct));
            var found = new List<(string, BoardRow)>();
            foreach (var board in boardsOf.Where(b => boards.Contains(b) || prefix is not null && b.StartsWith(prefix, StringComparison.Ordinal)))
            {
                var own = await Own(c, t, board, entrantId, ct);
                // The entry may have gone between listing the boards and reading it, in which case
                // the board is skipped.
                if (own is not null) found.Add((board, new BoardRow(entrantId, own.Score, await PlacesBefore(c, t, board, own, ct) + 1)));
            }
            return (IReadOnlyList<(string, BoardRow)>)found;
        }, ct);

    public Task<PlayerTeams> TeamsOf(string playerId, CancellationToken ct) =>
        session.Run(async (c, t) =>
        {
            var row = await c.QuerySingleOrDefaultAsync<TeamsRow>(new CommandDefinition(
                "SELECT t1 AS T1, t2 AS T2, t3 AS T3 FROM player_teams WHERE player_id = @playerId", new { playerId }, t, cancellationToken: ct));
            return row is null ? PlayerTeams.None : new PlayerTeams(row.T1, row.T2, row.T3);
        }, ct);

    /// <summary>
    /// No teams is stored as no row, which TeamsOf reads back as PlayerTeams.None. Members counts
    /// rows, so a player cleared this way drops out of its total.
    /// </summary>
    public Task SetTeams(string playerId, PlayerTeams teams, CancellationToken ct) =>
        teams == PlayerTeams.None
            ? Execute("DELETE FROM player_teams WHERE player_id = @playerId", new { playerId }, ct)
            : Execute("""
                      INSERT INTO player_teams (player_id, t1, t2, t3) VALUES (@playerId, @T1, @T2, @T3)
                      ON CONFLICT (player_id) DO UPDATE SET t1 = excluded.t1, t2 = excluded.t2, t3 = excluded.t3
                      """, new { playerId, teams.T1, teams.T2, teams.T3 }, ct);

    public Task<int> Members(PlayerTeams teams, CancellationToken ct)
    {
        // only the levels asked for become conditions, so no untyped null reaches the database
        var conditions = new[] { ("t1", teams.T1), ("t2", teams.T2), ("t3", teams.T3) }.Where(c => c.Item2 is not null).ToList();
        var where = conditions.Count == 0 ? "" : " WHERE " + string.Join(" AND ", conditions.Select(c => $"{c.Item1} = @{c.Item1}"));
        return session.Run(async (c, t) => (int)await c.ExecuteScalarAsync<long>(new CommandDefinition(
            "SELECT count(*) FROM player_teams" + where, new { t1 = teams.T1, t2 = teams.T2, t3 = teams.T3 }, t, cancellationToken: ct)), ct);
    }

    /// <summary>
    /// The conflict key of player, challenge and round decides who claims: the insert affects one
    /// row the first time and none after that, so a repeat returns false and leaves the stored
    /// topic, XP and time alone.
    /// </summary>
    public Task<bool> TryClaimRound(string playerId, string challengeId, int round, string topicId, int xp, long now, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO xp_claims (player_id, challenge_id, round_number, topic_id, xp, claimed_at)
            VALUES (@playerId, @challengeId, @round, @topicId, @xp, @now)
            ON CONFLICT (player_id, challenge_id, round_number) DO NOTHING
            """, new { playerId, challengeId, round, topicId, xp, now }, t, cancellationToken: ct)) == 1, ct);

    public Task<bool> IsRoundClaimed(string playerId, string challengeId, int round, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteScalarAsync<long>(new CommandDefinition(
            "SELECT count(*) FROM xp_claims WHERE player_id = @playerId AND challenge_id = @challengeId AND round_number = @round",
            new { playerId, challengeId, round }, t, cancellationToken: ct)) > 0, ct);

    private static Task<Row?> Own(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction? t, string board, string entrantId,
        CancellationToken ct) =>
        c.QuerySingleOrDefaultAsync<Row>(new CommandDefinition(
            $"SELECT {Columns} FROM leaderboard_entries WHERE board = @board AND entrant_id = @entrantId", new { board, entrantId }, t,
            cancellationToken: ct));

    /// <summary>
    /// Counts the entries strictly ahead of own. If two entries hold 100 with arrivals 3 and 5, the
    /// later one has one entry ahead and so ranks second.
    /// </summary>
    private static Task<long> PlacesBefore(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction? t, string board, Row own,
        CancellationToken ct) =>
        c.ExecuteScalarAsync<long>(new CommandDefinition(
            $"SELECT count(*) FROM leaderboard_entries WHERE board = @board AND {Before}",
            new { board, score = own.Score, reachedAt = own.ReachedAt, entrantId = own.EntrantId }, t, cancellationToken: ct));

    private Task Execute(string sql, object parameters, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteAsync(new CommandDefinition(sql, parameters, t, cancellationToken: ct)), ct);
}
