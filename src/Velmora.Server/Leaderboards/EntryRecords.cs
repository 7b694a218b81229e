using System.Text.Json.Nodes;
using Velmora.Server.Store;

namespace Velmora.Server.Leaderboards;

/// <summary>
/// The entry records the client reads. It takes the one key containing "Result" as the score, a key containing
/// "Name" as the name and "userId" or "teamId" as the id, a later key winning over an earlier one; so the board's
/// own score comes last, and no other key may contain those words.
/// </summary>
public static class EntryRecords
{
    public const string PlayerResult = "playerResult";
    public const int PointsForWinning = 10000;
    public const int PointsForLosing = -1;
    private const string MyTeamIds = "myTeamIds";
    private static readonly string[] TeamKeys = ["T1", "T2", "T3"];

    public static async Task<List<JsonObject>> Build(IStoreScope scope, BoardCode board, IReadOnlyList<BoardRow> rows, CancellationToken ct)
    {
        if (board.Definition.Kind == BoardKind.Teams) return rows.Select(r => Team(board, r)).ToList();
        var ids = rows.Select(r => r.EntrantId).Distinct().ToList();
        var names = (await scope.Accounts.FindByIds(ids, ct)).ToDictionary(a => a.Id, a => a.DisplayName);
        var data = (await scope.PlayerData.GetMany(ids, ct)).ToDictionary(d => d.PlayerId, d => d.Data);
        return rows.Select(r => Player(board, r, names.GetValueOrDefault(r.EntrantId) ?? "", data.GetValueOrDefault(r.EntrantId))).ToList();
    }

    private static JsonObject Team(BoardCode board, BoardRow row) => new()
    {
        ["teamId"] = row.EntrantId,
        // teams have no names of their own; the client marks the player's teams by comparing this with "myTeamIds"
        ["teamName"] = row.EntrantId,
        ["rank"] = row.Rank,
        [board.Definition.ScoreKey] = row.Score,
    };

    private static JsonObject Player(BoardCode board, BoardRow row, string displayName, JsonObject? data)
    {
        var entry = new JsonObject { ["userId"] = row.EntrantId, ["userName"] = displayName, ["rank"] = row.Rank };
        if (data?[MyTeamIds] is JsonArray teams)
            for (var level = 0; level < TeamKeys.Length && level < teams.Count; level++)
                if (teams[level] is JsonValue v && v.TryGetValue<string>(out var team)) entry[TeamKeys[level]] = team;
        if (board.Definition.Kind == BoardKind.XP)
        {
            entry[BoardCode.TopicKey] = board.PartitionValue;
        }
        else
        {
            var won = data is null ? 0 : BoardMoves.Read(data, "matchesWon");
            var lost = data is null ? 0 : BoardMoves.Read(data, "matchesLost");
            entry[PlayerResult] = won * PointsForWinning + lost * PointsForLosing;
        }
        entry[board.Definition.ScoreKey] = row.Score;
        return entry;
    }
}
