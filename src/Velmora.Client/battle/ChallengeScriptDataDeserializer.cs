using Velmora.Client.Util;

namespace Velmora.Client.Battle;

/// <summary>
/// Readers of a challenge's script data. None of them fails: a missing key, or one of an unexpected
/// kind, reads as its default.
/// </summary>
public static class ChallengeScriptDataDeserializer
{
    public static int ExtractRoundNumberFromScriptData(JsonValue? data)
    {
        var round = data?.GetField("roundNumber") is { IsNumber: true } v ? v.AsInt() : 1;
        return round < 2 ? 1 : round;
    }

    public static string? ExtractNextPlayerIdFromScriptData(JsonValue? data) => OptionalString(data, "nextPlayerId");

    public static DateTime ExtractLatestTurnChangeTime(JsonValue? data) =>
        data?.GetField("latestTurnChangeTime") is { IsNumber: true } v ? BackendTime.FromMilliseconds(v.AsLong()) : BackendTime.Zero;

    /// <summary>The highest round whose results the player has seen; 0 when unknown.</summary>
    public static int ExtractLastRoundShootoutSeenFromScriptData(JsonValue? data, string? userId) =>
        userId is not null && data?.GetField("resultsSeen") is { IsObject: true } seen && seen.GetField(userId) is { IsNumber: true } n
            ? n.AsInt()
            : 0;

    public static string? ExtractWinnerIdFromScriptData(JsonValue? data) => OptionalString(data, "winnerId");

    public static string? ExtractWinningReasonFromScriptData(JsonValue? data) => OptionalString(data, "winType");

    /// <summary>The questions of a "GetQuestionsForRound" answer; absent without a topic.</summary>
    public static QuestionList? ExtractQuestionListFromScriptData(JsonValue? data)
    {
        if (data is null || OptionalString(data, "topicId") is not { } topicId) return null;
        var questions = (data.GetField("questions")?.Elements ?? []).Where(q => q.IsObject).Select(q => new Question(q)).ToList();
        return new QuestionList(questions, topicId);
    }

    private static string? OptionalString(JsonValue? data, string key) =>
        data?.GetField(key) is { IsString: true } v ? v.Text : null;
}
