using System.Text.Json.Nodes;

namespace Velmora.Server.Challenges;

/// <summary>One answer as stored in a round record: the five keys the client reads, in its order.</summary>
public sealed record ChosenAnswerRecord(string QuestionId, string AnswerId, int Score, double ElapsedTime, string UsedPowerup)
{
    /// <summary>
    /// Reads a record sent by a client; anything that is not a well-formed record gives null: the seconds left must
    /// be a finite number and a claimed score a whole one (a text such as "NaN" is no number, 2.5 no whole one).
    /// </summary>
    public static ChosenAnswerRecord? Parse(JsonNode? node)
    {
        if (node is not JsonObject o) return null;
        var questionId = ReadString(o["questionId"]);
        if (string.IsNullOrEmpty(questionId)) return null;
        var elapsed = 0.0;
        if (o["elapsedTime"] is { } seconds)
        {
            if (Number(seconds) is not { } left || !double.IsFinite(left)) return null;
            elapsed = left;
        }
        if (o["score"] is { } score && !(Number(score) is { } claimed && claimed == Math.Floor(claimed))) return null;
        return new ChosenAnswerRecord(questionId, ReadString(o["answerId"]) ?? "", 0, elapsed, ReadString(o["usedPowerup"]) ?? "");
    }

    /// <summary>A JSON number's value, whichever type it was made with; null for anything else (a text "NaN" included).</summary>
    private static double? Number(JsonNode node)
    {
        if (node is not JsonValue v || v.GetValueKind() != System.Text.Json.JsonValueKind.Number) return null;
        if (v.TryGetValue<double>(out var d)) return d;
        if (v.TryGetValue<long>(out var l)) return l;
        if (v.TryGetValue<int>(out var i)) return i;
        if (v.TryGetValue<float>(out var f)) return f;
        return v.TryGetValue<decimal>(out var m) ? (double)m : null;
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
