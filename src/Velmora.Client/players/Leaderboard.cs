using JsonObject = System.Text.Json.Nodes.JsonObject;
using GameSparksKovel;
using Velmora.Client.Util;
using Velmora.Protocol.Leaderboards;
using Processor = GameSparksKovel.Extendable.GSGetLeaderboardEntriesReponseProcessor;

namespace Velmora.Client.Players;

/// <summary>
/// A board the game reads: the player's current board for a base short code, the rows around the
/// player, the top rows, and the player's own entries across a board's partitions.
/// </summary>
public sealed class Leaderboard(string leaderboardName, string? partitioningKey = null, string? partitioningValue = null)
    : GameSparksKovel.Extendable.PartitionedLeaderboard(leaderboardName, partitioningKey, partitioningValue)
{
    /// <summary>"playerResult" is stored as wins × 10000 − losses.</summary>
    public const int pointsForWinning = 10000;
    public const int pointsForLosing = -1;

    /// <summary>The full short code that is current for the player (a team's partition, say) for a base short code.</summary>
    public static Promise<Leaderboard> GetCurrentLeaderboard(string? shortCode)
    {
        var code = string.IsNullOrEmpty(shortCode) ? LeaderboardConfig.defaultLeaderboardShortCode : shortCode;
        // the client information record travels with every event
        var data = JsonValue.Object().SetField("leaderboardShortCode", code);
        return new GameSparksEvent(EventKeys.GetFullLeaderboardShortCode, data).Send()
            .Then(answer => new Leaderboard(answer.GetString("leaderboardShortCode")));
    }

    /// <summary>Wins and losses out of an entry's "playerResult" (wins × 10000 − losses).</summary>
    public static (int wins, int losses) CalculateWinsAndLosses(Entry entry)
    {
        var result = entry.data.GetField("playerResult") is { IsNumber: true } p ? (int)p.AsDouble() : 0;
        var wins = (int)MathF.Ceiling(result / (float)pointsForWinning);
        var losses = (result - wins * pointsForWinning) / pointsForLosing;
        return (wins, losses);
    }

    /// <summary>The rows around the player plus the top and bottom rows the configuration asks for, each rank once.</summary>
    public Promise<List<Entry>> GetEntriesAroundMe(LeaderboardConfig config) =>
        ServerManager.Adapter.connection.Send(new AroundMeLeaderboardRequest
        {
            LeaderboardShortCode = Name,
            EntryCount = config.entryRadiusAroundMe,
            IncludeFirst = config.includeFirstAroundMe,
            IncludeLast = config.includeLastAroundMe,
        }).Then(answer => Compile([.. answer.First ?? [], .. answer.Data ?? [], .. answer.Last ?? []]));

    public Promise<List<Entry>> GetTop(LeaderboardConfig config) =>
        ServerManager.Adapter.connection.Send(new LeaderboardDataRequest
        {
            LeaderboardShortCode = Name,
            EntryCount = config.includeFirst,
            IncludeLast = config.includeLast,
        }).Then(answer => Compile(answer.Data ?? []));

    /// <summary>The player's own entries in every partition of this board (the signed-in player by default).</summary>
    public Promise<List<Entry>> GetEntries(User? user = null)
    {
        var player = user ?? ServerManager.currentUser;
        return ServerManager.Adapter.connection.Send(new GetLeaderboardEntriesRequest
        {
            Player = player.userId is { Length: > 0 } id ? id : null,
            Wildcards = Name.Contains('.') ? Name : Name + ".*",
        }).Then(answer =>
        {
            var fields = answer.Entries is { } entries ? JsonValue.Parse(entries.ToJsonString()) : JsonValue.Object();
            return Processor.GetResultsFromResponse(fields, Name)
                .Where(f => f.Value.IsObject)
                .Select(f => new Entry(new Leaderboard(f.Key), f.Value))
                .ToList();
        });
    }

    /// <summary>"first", "data" and "last" overlap near the ends of a short board: the first row of each rank counts, in rank order.</summary>
    public List<Entry> Compile(IEnumerable<JsonObject> records) =>
        CompileEntries(this, records.Select(r => JsonValue.Parse(r.ToJsonString())));

    public static List<Entry> CompileEntries(Leaderboard board, IEnumerable<JsonValue> records) =>
        records.Select(r => new Entry(board, r))
            .GroupBy(e => e.rank)
            .Select(g => g.First())
            .OrderBy(e => e.rank)
            .ToList();
}
