using System.Text.Json.Nodes;
using Velmora.Server.Challenges;
using Velmora.Server.Store;

namespace Velmora.Server.Leaderboards;

/// <summary>
/// Keeps the boards in step with the players' records. Every call runs inside the caller's transaction, so a
/// battle's end moves the player data and the boards together or not at all.
/// </summary>
public static class BoardMoves
{
    public const string RankingScore = "rankingScore";
    public const string GemScore = "gemScore";

    /// <summary>The end of a ranked battle: both players' standings as the battle left them. Bot battles move nothing.</summary>
    public static async Task AfterBattle(IStoreScope scope, BattleOutcome outcome, CancellationToken ct)
    {
        if (!outcome.Ranked) return;
        await Restate(scope, outcome.WinnerId, ct);
        await Restate(scope, outcome.LoserId, ct);
    }

    /// <summary>
    /// Writes the player's ranking and gem scores from the player data onto the player's boards, and the change in
    /// gems onto the player's teams, so a team's score stays the sum of its members' gem scores.
    /// </summary>
    public static async Task Restate(IStoreScope scope, string playerId, CancellationToken ct)
    {
        if (await scope.PlayerData.Get(playerId, ct) is not { } record) return;
        var boards = scope.Leaderboards;
        var teams = await boards.TeamsOf(playerId, ct);
        var ranking = Read(record.Data, RankingScore);
        var gems = Read(record.Data, GemScore);
        var gemsBefore = await boards.Score(BoardCode.GemScore, playerId, ct) ?? 0;

        foreach (var board in BoardCode.RankingBoards(teams)) await boards.Set(board.Full, playerId, ranking, ct);
        await boards.Set(BoardCode.GemScore, playerId, gems, ct);
        if (gems != gemsBefore)
            foreach (var (board, team) in BoardCode.TeamRows(teams)) await boards.Add(board.Full, team, gems - gemsBefore, ct);
    }

    /// <summary>
    /// Moves a player from one set of teams to another: the player's rows within the old teams go over to the new
    /// ones with the same ranking score, the player's gems leave the old teams' scores and join the new ones', and
    /// a team left without members leaves its boards. A new team appears on its boards at once, also at 0.
    /// </summary>
    public static async Task ChangeTeams(IStoreScope scope, string playerId, PlayerTeams before, PlayerTeams after, CancellationToken ct)
    {
        var boards = scope.Leaderboards;
        var ranking = await boards.Score(BoardCode.PlayersOverall, playerId, ct);
        var gems = await boards.Score(BoardCode.GemScore, playerId, ct) ?? 0;

        var oldBoards = BoardCode.RankingBoards(before).Select(b => b.Full).ToHashSet();
        var newBoards = BoardCode.RankingBoards(after).Select(b => b.Full).ToHashSet();
        foreach (var board in oldBoards.Except(newBoards)) await boards.Remove(board, playerId, ct);
        // a player who never played a ranked battle has no standing to carry over
        if (ranking is { } score)
            foreach (var board in newBoards.Except(oldBoards)) await boards.Set(board, playerId, score, ct);

        var oldRows = BoardCode.TeamRows(before).ToList();
        var newRows = BoardCode.TeamRows(after).ToList();
        await boards.SetTeams(playerId, after, ct);
        foreach (var row in oldRows.Except(newRows))
        {
            if (await boards.Members(MembersOf(row.Board, row.Team), ct) == 0) await boards.Remove(row.Board.Full, row.Team, ct);
            else if (gems != 0) await boards.Add(row.Board.Full, row.Team, -gems, ct);
        }
        foreach (var row in newRows.Except(oldRows)) await boards.Add(row.Board.Full, row.Team, gems, ct);
    }

    /// <summary>The players a team row counts: members of the team, and of the partition's team on a board within a team.</summary>
    private static PlayerTeams MembersOf(BoardCode board, string team)
    {
        var levels = new string?[4];
        levels[board.Definition.EntrantLevel] = team;
        if (board.Definition.PartitionLevel > 0) levels[board.Definition.PartitionLevel] = board.PartitionValue;
        return new PlayerTeams(levels[1], levels[2], levels[3]);
    }

    internal static long Read(JsonObject data, string key) =>
        data[key] is JsonValue v && v.TryGetValue<long>(out var n) ? n
        : data[key] is JsonValue d && d.TryGetValue<double>(out var x) ? (long)x
        : 0;
}
