using System.Text.Json.Nodes;

namespace Velmora.Server.Challenges;

/// <summary>One answer as stored in a round record: the five keys the client reads, in its order.</summary>
public sealed record ChosenAnswerRecord(string QuestionId, string AnswerId, int Score, double ElapsedTime, string UsedPowerup)
{
    /// <summary>Reads a record sent by a client; anything that is not a well-formed record gives null.</summary>
    public static ChosenAnswerRecord? Parse(JsonNode? node)
    {
        if (node is not JsonObject o) return null;
        var questionId = ReadString(o["questionId"]);
        if (string.IsNullOrEmpty(questionId)) return null;
        var elapsed = o["elapsedTime"] is JsonValue v && v.TryGetValue<double>(out var d) ? d : 0;
        return new ChosenAnswerRecord(questionId, ReadString(o["answerId"]) ?? "", 0, elapsed, ReadString(o["usedPowerup"]) ?? "");
    }

    public JsonObject ToJson() => new()
    {
        ["questionId"] = QuestionId,
        ["answerId"] = AnswerId,
        ["score"] = Score,
        ["elapsedTime"] = ElapsedTime,
        ["usedPowerup"] = UsedPowerup,
    };

    private static string? ReadString(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}
