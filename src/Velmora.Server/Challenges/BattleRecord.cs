using System.Text.Json.Nodes;

namespace Velmora.Server.Challenges;

/// <summary>
/// The service's copy of one challenge: who plays, its state, the script data both clients read, and what
/// only the service knows (the questions it served per round). <see cref="Version"/> guards every update:
/// a state change is written only if nobody changed the record since it was read.
/// </summary>
public sealed class BattleRecord
{
    public required string Id { get; init; }
    public string ShortCode { get; init; } = "Velmora";
    public required string AccessType { get; init; }
    public required string ChallengerId { get; init; }
    public List<string> ChallengedIds { get; init; } = [];
    public List<string> AcceptedIds { get; init; } = [];
    public List<string> DeclinedIds { get; init; } = [];
    public string State { get; set; } = ChallengeState.Issued;
    public DateTimeOffset StartDate { get; init; }
    public DateTimeOffset EndDate { get; init; }
    public JsonObject ScriptData { get; set; } = [];
    public Dictionary<int, ServedRound> ServedRounds { get; init; } = [];
    /// <summary>The turn (by its "latestTurnChangeTime") whose forfeit warning went out, so each turn is warned once.</summary>
    public long? WarnedTurnAt { get; set; }
    /// <summary>When each player was first dealt each round (milliseconds), by round and player: the clock their answers are held to.</summary>
    public Dictionary<int, Dictionary<string, long>> DealtAt { get; init; } = [];
    public long Version { get; set; }

    /// <summary>The players as they were stored when the record was read (null for a new one), so an update writes their rows only when they changed.</summary>
    internal string? StoredPlayers { get; set; }

    internal static string PlayersKey(IEnumerable<string> players) => string.Join('\n', players);

    public bool IsRequest => ScriptData.ContainsKey("inviteType");
    public bool IsBotBattle => ScriptData.ContainsKey("bot");

    /// <summary>Both players once the battle has two; before that, the challenger (and the invited player of a request).</summary>
    public IEnumerable<string> Players => new[] { ChallengerId }.Concat(AcceptedIds).Concat(ChallengedIds).Distinct();

    public bool HasPlayer(string playerId) => Players.Contains(playerId);

    public string? OpponentOf(string playerId) => Players.FirstOrDefault(p => p != playerId);

    public int RoundNumber => ScriptData["roundNumber"] is JsonValue v && v.TryGetValue<int>(out var n) && n > 1 ? n : 1;

    public string? NextPlayerId => ScriptData["nextPlayerId"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    public long LatestTurnChangeTime =>
        ScriptData["latestTurnChangeTime"] is JsonValue v && v.TryGetValue<long>(out var t) ? t : 0;

    public string? WinnerId => ScriptData["winnerId"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>The player who opens a round: the challenger or the other player, by the round rules.</summary>
    public string? FirstPlayerOf(int round) =>
        RoundRules.ChallengerOpens(round, IsRequest) ? ChallengerId : OpponentOf(ChallengerId);

    /// <summary>The round records of "battleStatus"."rounds", created on first use.</summary>
    public JsonArray Rounds
    {
        get
        {
            if (ScriptData["battleStatus"] is not JsonObject status)
                ScriptData["battleStatus"] = status = new JsonObject();
            if (status["rounds"] is not JsonArray rounds)
                status["rounds"] = rounds = new JsonArray();
            return rounds;
        }
    }

    public JsonObject? RoundRecord(int round, string playerId) =>
        Rounds.Count >= round && Rounds[round - 1] is JsonObject r ? r[playerId] as JsonObject : null;

    public bool HasPlayed(int round, string playerId) => RoundRecord(round, playerId) is not null;

    /// <summary>When the player was first dealt the round; null when never.</summary>
    public long? DealtTo(int round, string playerId) =>
        DealtAt.TryGetValue(round, out var players) && players.TryGetValue(playerId, out var at) ? at : null;

    /// <summary>Notes the first deal of a round to a player; false when it was dealt to them before (nothing changes).</summary>
    public bool NoteDealt(int round, string playerId, long at)
    {
        if (!DealtAt.TryGetValue(round, out var players)) DealtAt[round] = players = [];
        return players.TryAdd(playerId, at);
    }

    /// <summary>A player's gems in a round; 0 when the player has not played it.</summary>
    public int ScoreOf(int round, string playerId)
    {
        if (RoundRecord(round, playerId)?["chosenAnswers"] is not JsonArray answers) return 0;
        return answers.OfType<JsonObject>().Sum(a => a["score"] is JsonValue v && v.TryGetValue<int>(out var s) ? s : 0);
    }

    /// <summary>Seconds left summed over a player's answers, the last tie-breaker after ten rounds.</summary>
    public double SecondsLeftOf(string playerId) =>
        Enumerable.Range(1, Rounds.Count)
            .Select(r => RoundRecord(r, playerId)?["chosenAnswers"] as JsonArray)
            .Where(a => a is not null)
            .SelectMany(a => a!.OfType<JsonObject>())
            .Sum(a => a["elapsedTime"] is JsonValue v && v.TryGetValue<double>(out var s) ? s : 0);

    /// <summary>The player's share of the bar after the given round: 6 plus the running gem difference.</summary>
    public int BarShareOf(string playerId, int afterRound)
    {
        var opponent = OpponentOf(playerId);
        var share = RoundRules.StartShare;
        for (var r = 1; r <= afterRound; r++)
            share += ScoreOf(r, playerId) - (opponent is null ? 0 : ScoreOf(r, opponent));
        return share;
    }

    /// <summary>Every power-up name the player used so far in this battle.</summary>
    public IEnumerable<string> PowerUpsUsedBy(string playerId) =>
        Enumerable.Range(1, Rounds.Count)
            .Select(r => RoundRecord(r, playerId)?["usedPowerUps"] as JsonArray)
            .Where(a => a is not null)
            .SelectMany(a => a!.Select(n => n?.GetValue<string>() ?? ""));

    /// <summary>The loadout the player brought into this battle ("powerUpLoadouts").</summary>
    public IReadOnlyList<string> LoadoutOf(string playerId)
    {
        if (ScriptData["powerUpLoadouts"] is not JsonArray loadouts) return [];
        var entry = loadouts.OfType<JsonObject>().FirstOrDefault(l => l["playerId"]?.GetValue<string>() == playerId);
        return entry?["loadout"] is JsonArray names ? names.Select(n => n?.GetValue<string>() ?? "").Take(3).ToList() : [];
    }
}
