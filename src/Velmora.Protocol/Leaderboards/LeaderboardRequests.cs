using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Velmora.Protocol.Frames;

namespace Velmora.Protocol.Leaderboards;

/// <summary>The top of a leaderboard.</summary>
public sealed record LeaderboardDataRequest : Request<LeaderboardDataResponse>
{
    /// <summary>The leaderboard's full short code ("PlayersOverall", "XPByCategory.topicId.history").</summary>
    public required string LeaderboardShortCode { get; init; }
    /// <summary>How many entries.</summary>
    public int EntryCount { get; init; }
    /// <summary>How many to skip.</summary>
    public int? Offset { get; init; }
    /// <summary>Also the first n entries, under "first".</summary>
    public int? IncludeFirst { get; init; }
    /// <summary>Also the last n entries, under "last".</summary>
    public int? IncludeLast { get; init; }
}

/// <summary>Entries around the signed-in player's own.</summary>
public sealed record AroundMeLeaderboardRequest : Request<AroundMeLeaderboardResponse>
{
    /// <summary>The leaderboard's full short code.</summary>
    public required string LeaderboardShortCode { get; init; }
    /// <summary>How many entries on each side.</summary>
    public int EntryCount { get; init; }
    /// <summary>Also the first n entries, under "first".</summary>
    public int? IncludeFirst { get; init; }
    /// <summary>Also the last n entries, under "last".</summary>
    public int? IncludeLast { get; init; }
}

/// <summary>
/// Shared answer shape of the leaderboard queries. An entry is a record whose key containing
/// "Result" is the score, with "rank", "userId"/"userName" or "teamId"/"teamName".
/// {"leaderboardShortCode":"INVALID"} for an unknown board, {"leaderboardShortCode":"NO_ENTRY"}
/// when the player has no entry.
/// </summary>
public abstract record LeaderboardResponse : Response
{
    /// <summary>The entries asked for.</summary>
    public List<JsonObject>? Data { get; init; }
    /// <summary>The first entries, when asked for.</summary>
    public List<JsonObject>? First { get; init; }
    /// <summary>The last entries, when asked for.</summary>
    public List<JsonObject>? Last { get; init; }
    /// <summary>The board's full short code.</summary>
    public string? LeaderboardShortCode { get; init; }
}

/// <summary>The answer to <see cref="LeaderboardDataRequest"/>.</summary>
public sealed record LeaderboardDataResponse : LeaderboardResponse;

/// <summary>The answer to <see cref="AroundMeLeaderboardRequest"/>.</summary>
public sealed record AroundMeLeaderboardResponse : LeaderboardResponse;

/// <summary>A player's own entries on several boards (or every partition matching a wildcard).</summary>
public sealed record GetLeaderboardEntriesRequest : Request<GetLeaderboardEntriesResponse>
{
    /// <summary>Full short codes of the boards wanted.</summary>
    public List<string>? Leaderboards { get; init; }
    /// <summary>The player; the signed-in one when absent.</summary>
    public string? Player { get; init; }
    /// <summary>A short code with "*" for any partition value ("XPByCategory.*").</summary>
    public string? Wildcards { get; init; }
}

/// <summary>The answer to <see cref="GetLeaderboardEntriesRequest"/>: one top-level field per full short code, each an entry.</summary>
public sealed record GetLeaderboardEntriesResponse : Response
{
    private JsonObject? entries;
    private Dictionary<string, JsonElement>? wireEntries;

    /// <summary>Entries by full short code.</summary>
    [JsonIgnore]
    public JsonObject? Entries
    {
        get => entries ??= ExtensionData.ToObject(wireEntries);
        init { entries = value; wireEntries = null; }
    }

    [JsonExtensionData, JsonInclude]
    private Dictionary<string, JsonElement>? WireEntries
    {
        get => entries is not null ? ExtensionData.ToWire(entries) : wireEntries;
        set => wireEntries = value;
    }
}
