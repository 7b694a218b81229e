using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Server.Challenges;

namespace Velmora.Server.Store.Sql;

/// <summary>
/// A battle as one JSON document in the challenges table. The columns beside it (state, players, turn time)
/// are copies for the queries; this document is what is read back.
/// </summary>
internal static class BattleRecordCodec
{
    // written straight to text: the script data (the rounds, the larger part) is not copied into a new tree first
    public static string Write(BattleRecord battle)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("shortCode", battle.ShortCode);
            w.WriteString("accessType", battle.AccessType);
            w.WriteString("challengerId", battle.ChallengerId);
            WriteStrings(w, "challenged", battle.ChallengedIds);
            WriteStrings(w, "accepted", battle.AcceptedIds);
            WriteStrings(w, "declined", battle.DeclinedIds);
            w.WriteString("state", battle.State);
            w.WriteNumber("startDate", battle.StartDate.ToUnixTimeMilliseconds());
            w.WriteNumber("endDate", battle.EndDate.ToUnixTimeMilliseconds());
            w.WritePropertyName("scriptData");
            battle.ScriptData.WriteTo(w);
            w.WriteStartObject("servedRounds");
            foreach (var (round, questions) in battle.ServedRounds.OrderBy(r => r.Key))
            {
                w.WritePropertyName(round.ToString(System.Globalization.CultureInfo.InvariantCulture));
                WriteRound(questions).WriteTo(w);
            }
            w.WriteEndObject();
            if (battle.WarnedTurnAt is { } warned) w.WriteNumber("warnedTurnAt", warned);
            else w.WriteNull("warnedTurnAt");
            w.WritePropertyName("dealtAt");
            WriteDealt(battle.DealtAt).WriteTo(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteStrings(Utf8JsonWriter w, string name, IEnumerable<string> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }

    public static BattleRecord Read(string id, string json, long version)
    {
        var o = JsonNode.Parse(json)!.AsObject();
        // taken out of the parsed document rather than copied: nothing else holds that document
        var scriptData = o["scriptData"] as JsonObject;
        if (scriptData is not null) o.Remove("scriptData");
        var served = new Dictionary<int, ServedRound>();
        if (o["servedRounds"] is JsonObject rounds)
            foreach (var (key, value) in rounds)
                if (int.TryParse(key, System.Globalization.CultureInfo.InvariantCulture, out var round) && ReadRound(value) is { } r)
                    served[round] = r;
        var record = new BattleRecord
        {
            Id = id,
            ShortCode = (string?)o["shortCode"] ?? "Velmora",
            AccessType = (string)o["accessType"]!,
            ChallengerId = (string)o["challengerId"]!,
            ChallengedIds = ReadStrings(o["challenged"]),
            AcceptedIds = ReadStrings(o["accepted"]),
            DeclinedIds = ReadStrings(o["declined"]),
            State = (string)o["state"]!,
            StartDate = DateTimeOffset.FromUnixTimeMilliseconds((long)o["startDate"]!),
            EndDate = DateTimeOffset.FromUnixTimeMilliseconds((long)o["endDate"]!),
            ScriptData = scriptData ?? [],
            ServedRounds = served,
            WarnedTurnAt = (long?)o["warnedTurnAt"],
            DealtAt = ReadDealt(o["dealtAt"]),
            Version = version,
        };
        record.StoredPlayers = BattleRecord.PlayersKey(record.Players);
        return record;
    }

    public static string WriteRoundText(ServedRound round) => WriteRound(round).ToJsonString();

    public static ServedRound? ReadRoundText(string json) => ReadRound(JsonNode.Parse(json));

    private static JsonObject WriteRound(ServedRound round) => new()
    {
        ["topicId"] = round.TopicId,
        ["questions"] = new JsonArray(round.Questions.Select(q => (JsonNode)new JsonObject
        {
            ["id"] = q.Id,
            ["correct"] = q.CorrectAnswerId,
            ["answers"] = Strings(q.AnswerIds),
            ["answerTime"] = q.AnswerTime,
            ["questionTime"] = q.QuestionTime,
        }).ToArray()),
    };

    private static ServedRound? ReadRound(JsonNode? node)
    {
        if (node is not JsonObject o || o["questions"] is not JsonArray questions) return null;
        return new ServedRound((string)o["topicId"]!, questions.OfType<JsonObject>().Select(q =>
            new ServedQuestion((string)q["id"]!, (string)q["correct"]!, ReadStrings(q["answers"]), (double)q["answerTime"]!,
                q["questionTime"] is JsonValue reading && reading.TryGetValue<double>(out var seconds) ? seconds : 0)).ToList());
    }

    private static JsonObject WriteDealt(Dictionary<int, Dictionary<string, long>> dealt)
    {
        var o = new JsonObject();
        foreach (var (round, players) in dealt.OrderBy(d => d.Key))
        {
            var byPlayer = new JsonObject();
            foreach (var (player, at) in players) byPlayer[player] = at;
            o[round.ToString(System.Globalization.CultureInfo.InvariantCulture)] = byPlayer;
        }
        return o;
    }

    private static Dictionary<int, Dictionary<string, long>> ReadDealt(JsonNode? node)
    {
        var dealt = new Dictionary<int, Dictionary<string, long>>();
        if (node is not JsonObject rounds) return dealt;
        foreach (var (key, value) in rounds)
            if (int.TryParse(key, System.Globalization.CultureInfo.InvariantCulture, out var round) && value is JsonObject players)
                dealt[round] = players.Where(p => p.Value is JsonValue v && v.TryGetValue<long>(out _))
                    .ToDictionary(p => p.Key, p => p.Value!.GetValue<long>());
        return dealt;
    }

    private static JsonArray Strings(IEnumerable<string> values) => new(values.Select(v => (JsonNode)v).ToArray());

    private static List<string> ReadStrings(JsonNode? node) =>
        node is JsonArray a ? a.Select(v => (string)v!).ToList() : [];
}
