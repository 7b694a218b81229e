using Velmora.Client.Util;

namespace Velmora.Client.Battle;

/// <summary>
/// One answer a player gave: the question, the answer (empty for a time-out), the gems it earned, the
/// seconds that were LEFT on the clock, and the power-up used on it.
/// </summary>
public sealed class ChosenAnswer
{
    public string questionId;
    public string answerId;
    public int score;
    public float elapsedTime;
    public string usedPowerup;

    public ChosenAnswer(string questionId, string answerId, int score, float elapsedTime, string usedPowerup)
    {
        this.questionId = questionId;
        this.answerId = answerId;
        this.score = score;
        this.elapsedTime = elapsedTime;
        this.usedPowerup = usedPowerup;
    }

    public ChosenAnswer(JsonValue record) : this(
        record.GetString("questionId"),
        record.GetString("answerId"),
        record.GetInt("score"),
        (float)record.GetDouble("elapsedTime"),
        record.GetString("usedPowerup"))
    {
    }

    /// <summary>The stored record, keys in the order both sides write them.</summary>
    public JsonValue ToJson() => JsonValue.Object()
        .SetField("questionId", questionId)
        .SetField("answerId", answerId)
        .SetField("score", score)
        .SetField("elapsedTime", (double)elapsedTime)
        .SetField("usedPowerup", usedPowerup);
}
