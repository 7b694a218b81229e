using Velmora.Server.Store;

namespace Velmora.Server.Leaderboards;

public enum BoardKind { Players, Teams, XP }

/// <summary>
/// What a board ranks: players by ranking score or gem score, teams of one level by their members' gems, or
/// players by XP in one topic. A partitioned board has one partition per value of its key, named
/// base + "." + key + "." + value ("PlayersT1.T1.north", "XPByCategory.topicId.history").
/// </summary>
public sealed record BoardDefinition(string Base, BoardKind Kind, string? PartitionKey, int EntrantLevel, string ScoreKey)
{
    /// <summary>The team level of the partition key ("T2" → 2); 0 for a board without teams in its key.</summary>
    public int PartitionLevel => PartitionKey is ['T', var digit] ? digit - '0' : 0;
}

/// <summary>A board's full short code, parsed.</summary>
public sealed record BoardCode(BoardDefinition Definition, string? PartitionValue)
{
    public const string PlayersOverall = "PlayersOverall";
    public const string GemScore = "GemScore";
    public const string XPByCategory = "XPByCategory";
    public const string TopicKey = "topicId";

    private const int MaxPartitionValue = 64;

    public static IReadOnlyList<BoardDefinition> Definitions { get; } =
    [
        new(PlayersOverall, BoardKind.Players, null, 0, "rankingResult"),
        new("PlayersT1", BoardKind.Players, "T1", 0, "rankingResult"),
        new("PlayersT2", BoardKind.Players, "T2", 0, "rankingResult"),
        new("PlayersT3", BoardKind.Players, "T3", 0, "rankingResult"),
        new(GemScore, BoardKind.Players, null, 0, "gemResult"),
        new("T1Overall", BoardKind.Teams, null, 1, "gemResult"),
        new("T2Overall", BoardKind.Teams, null, 2, "gemResult"),
        new("T3Overall", BoardKind.Teams, null, 3, "gemResult"),
        new("T2withinT1", BoardKind.Teams, "T1", 2, "gemResult"),
        new("T3withinT1", BoardKind.Teams, "T1", 3, "gemResult"),
        new("T3withinT2", BoardKind.Teams, "T2", 3, "gemResult"),
        new(XPByCategory, BoardKind.XP, TopicKey, 0, "XP"),
    ];

    private static readonly Dictionary<string, BoardDefinition> ByBase = Definitions.ToDictionary(d => d.Base, StringComparer.Ordinal);

    public string Full => Definition.PartitionKey is null ? Definition.Base : $"{Definition.Base}.{Definition.PartitionKey}.{PartitionValue}";

    public override string ToString() => Full;

    public static BoardDefinition? Base(string shortCode) => ByBase.GetValueOrDefault(shortCode);

    /// <summary>A board that can hold entries: a known board without partitions, or a partition of a partitioned one.</summary>
    public static BoardCode? Parse(string? full)
    {
        if (string.IsNullOrEmpty(full)) return null;
        var parts = full.Split('.', 3);
        if (Base(parts[0]) is not { } definition) return null;
        if (definition.PartitionKey is null) return parts.Length == 1 ? new BoardCode(definition, null) : null;
        if (parts.Length != 3 || parts[1] != definition.PartitionKey || !IsPartitionValue(parts[2])) return null;
        return new BoardCode(definition, parts[2]);
    }

    public static BoardCode Of(string shortCode, string? partitionValue = null) =>
        new(Base(shortCode) ?? throw new ArgumentException($"no board {shortCode}", nameof(shortCode)), partitionValue);

    public static BoardCode XP(string topicId) => Of(XPByCategory, topicId);

    /// <summary>Team ids and topic ids: letters, digits, "-" and "_", so that a full short code always splits back apart.</summary>
    public static bool IsPartitionValue(string value) =>
        value.Length is > 0 and <= MaxPartitionValue && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// The board of this base that is the player's own: the partition of the player's team (or topic), the board
    /// itself without partitions; null when the player has no team at the partition's level.
    /// </summary>
    public static BoardCode? ForPlayer(BoardDefinition definition, PlayerTeams teams)
    {
        if (definition.PartitionKey is null) return new BoardCode(definition, null);
        if (definition.PartitionLevel == 0) return null;
        return teams.At(definition.PartitionLevel) is { } team ? new BoardCode(definition, team) : null;
    }

    /// <summary>Who stands for the player on this board: the player, or on a teams' board the player's team of its level.</summary>
    public string? EntrantFor(string playerId, PlayerTeams teams) =>
        Definition.Kind == BoardKind.Teams ? teams.At(Definition.EntrantLevel) : playerId;

    /// <summary>The players' boards of the player's ranking score: overall and within each of the player's teams.</summary>
    public static IEnumerable<BoardCode> RankingBoards(PlayerTeams teams) =>
        Definitions.Where(d => d is { Kind: BoardKind.Players } && d.Base != GemScore)
            .Select(d => ForPlayer(d, teams)).OfType<BoardCode>();

    /// <summary>The team rows the player's gems count towards: (board, team) for each team board the player's teams reach.</summary>
    public static IEnumerable<(BoardCode Board, string Team)> TeamRows(PlayerTeams teams) =>
        Definitions.Where(d => d.Kind == BoardKind.Teams)
            .Select(d => (Board: ForPlayer(d, teams), Team: teams.At(d.EntrantLevel)))
            .Where(r => r.Board is not null && r.Team is not null)
            .Select(r => (r.Board!, r.Team!));
}
