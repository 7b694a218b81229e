using System.Text.Json.Nodes;
using Velmora.Server.Store;

namespace Velmora.Server.Challenges;

/// <summary>
/// The end of a battle in the players' records: the winner gains ranking points and a win, the loser loses
/// points (never below 0) and gains a loss, and both add the battle's gems to their gem score. It runs inside
/// the transaction that ends the battle, so a battle is booked exactly when it is decided.
/// </summary>
public static class BattleBooks
{
    public const string RankingScore = "rankingScore";
    public const string MatchesWon = "matchesWon";
    public const string MatchesLost = "matchesLost";
    public const string GemScore = "gemScore";

    public static async Task Book(IStoreScope scope, BattleRecord battle, BattleOutcome outcome, CancellationToken ct)
    {
        // a battle against a bot is played for fun: rankings, counts and gem scores stay as they were
        if (!outcome.Ranked) return;
        await Change(scope, outcome.WinnerId, data =>
        {
            data[RankingScore] = Read(data, RankingScore) + RoundRules.PointsForWinning;
            data[MatchesWon] = Read(data, MatchesWon) + 1;
            data[GemScore] = Read(data, GemScore) + GemsOf(battle, outcome.WinnerId);
        }, ct);
        await Change(scope, outcome.LoserId, data =>
        {
            data[RankingScore] = Math.Max(0, Read(data, RankingScore) + RoundRules.PointsForLosing);
            data[MatchesLost] = Read(data, MatchesLost) + 1;
            data[GemScore] = Read(data, GemScore) + GemsOf(battle, outcome.LoserId);
        }, ct);
        await Leaderboards.BoardMoves.AfterBattle(scope, outcome, ct);
    }

    public static long GemsOf(BattleRecord battle, string playerId) =>
        Enumerable.Range(1, battle.Rounds.Count).Sum(r => battle.ScoreOf(r, playerId));

    private static async Task Change(IStoreScope scope, string playerId, Action<JsonObject> change, CancellationToken ct)
    {
        var record = await scope.PlayerData.Get(playerId, ct);
        if (record is null) return;
        change(record.Data);
        // a player data write that lost a race undoes the whole battle change, which is then decided again
        if (!await scope.PlayerData.TryReplace(playerId, record.Data, record.Version, ct)) throw new BattleChangedMeanwhile();
    }

    private static long Read(JsonObject data, string key) =>
        data[key] is JsonValue v && v.TryGetValue<long>(out var n) ? n
        : data[key] is JsonValue d && d.TryGetValue<double>(out var x) ? (long)x
        : 0;
}
