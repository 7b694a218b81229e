using Velmora.Client.Util;

namespace Velmora.Client.Battle;

/// <summary>Writes the parts of a challenge's script data that the game sends.</summary>
public static class ChallengeScriptDataSerializer
{
    /// <summary>The answers as an array of records in list order; no answers give the JSON null value.</summary>
    public static JsonValue SerializeAnswers(IReadOnlyList<ChosenAnswer>? answers) =>
        answers is null || answers.Count == 0 ? JsonValue.Null() : JsonValue.Array(answers.Select(a => a.ToJson()));
}
