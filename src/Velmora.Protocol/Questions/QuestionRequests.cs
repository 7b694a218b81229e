using Velmora.Protocol.Frames;

namespace Velmora.Protocol.Questions;

/// <summary>The reasons a player may give for reporting a question.</summary>
public static class ReportReasons
{
    /// <summary>The answer marked right is not, or another answer is right too.</summary>
    public const string WrongAnswer = "wrongAnswer";
    /// <summary>The question or its answers can be read more than one way.</summary>
    public const string Unclear = "unclear";
    /// <summary>It was true once and is no longer.</summary>
    public const string Outdated = "outdated";
    /// <summary>It hurts or insults.</summary>
    public const string Offensive = "offensive";
    /// <summary>The text in the player's language is wrong or reads badly.</summary>
    public const string Translation = "translation";

    /// <summary>Every reason, in the order a client offers them.</summary>
    public static IReadOnlyList<string> All { get; } = [WrongAnswer, Unclear, Outdated, Offensive, Translation];
}

/// <summary>
/// Reports a question the player was dealt. A player has one open report per question; a second answers
/// {"questionId":"DUPLICATE"}. A question never dealt to the player answers {"questionId":"INVALID"}.
/// </summary>
public sealed record ReportQuestionRequest : Request<ReportQuestionResponse>
{
    /// <summary>The question's id ("ID" of the question object).</summary>
    public required string QuestionId { get; init; }
    /// <summary>One of <see cref="ReportReasons"/>.</summary>
    public required string Reason { get; init; }
    /// <summary>What the player wants to add, at most 500 characters.</summary>
    public string? Note { get; init; }
    /// <summary>The language the player read the question in.</summary>
    public string? Language { get; init; }
}

/// <summary>The answer to <see cref="ReportQuestionRequest"/>.</summary>
public sealed record ReportQuestionResponse : Response
{
    /// <summary>The report's id.</summary>
    public string? ReportId { get; init; }
}

/// <summary>
/// Proposes a new question. It is checked at once by the rules of the question bank; a refusal names the field and the
/// rule it breaks (e.g. {"text":"TOO_LONG"}, {"text":"DUPLICATE"}, {"right":"GIVE_AWAY"}), and its script data holds
/// "faults": [{"field", "rule", "message"}]. A sound question waits for an operator's decision.
/// </summary>
public sealed record SubmitQuestionRequest : Request<SubmitQuestionResponse>
{
    /// <summary>The topic's id ("geography").</summary>
    public required string TopicId { get; init; }
    /// <summary>The language the question is written in ("en").</summary>
    public required string Language { get; init; }
    /// <summary>The question, at most 140 characters.</summary>
    public required string Text { get; init; }
    /// <summary>The right answer, at most 40 characters.</summary>
    public required string Right { get; init; }
    /// <summary>The three wrong answers, each at most 40 characters.</summary>
    public required List<string> Wrong { get; init; }
    /// <summary>Why the right answer is right, shown after the answer; at most 220 characters.</summary>
    public required string Feedback { get; init; }
}

/// <summary>The answer to <see cref="SubmitQuestionRequest"/>.</summary>
public sealed record SubmitQuestionResponse : Response
{
    /// <summary>The submission's id.</summary>
    public string? SubmissionId { get; init; }
}
