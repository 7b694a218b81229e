namespace Velmora.Server.Store;

/// <summary>A player's report of a question; open until an operator decides on the question.</summary>
public sealed record QuestionReportRecord(
    string Id, string QuestionId, string TopicId, string PlayerId, string Reason, string? Note, string? Language, long CreatedAt,
    string? DecisionId = null);

/// <summary>A question a player proposed (the submitted texts as JSON); open until an operator decides.</summary>
public sealed record QuestionSubmissionRecord(
    string Id, string PlayerId, string TopicId, string Language, string Body, long CreatedAt,
    string? DecisionId = null, string? QuestionId = null);

/// <summary>
/// An operator's decision on a question's reports (subject: the question id) or on a submission (subject: its id), kept
/// as the log of who decided what and when. "retired" takes a question out of the deal for good.
/// </summary>
public sealed record QuestionDecisionRecord(
    string Id, string Kind, string Subject, string Outcome, string Action, string? Reason, string? QuestionId, string DecidedBy, long DecidedAt)
{
    public const string Report = "report";
    public const string Submission = "submission";
    public const string Accepted = "accepted";
    public const string Rejected = "rejected";
    public const string Corrected = "corrected";
    public const string Retired = "retired";
    public const string Added = "added";
}

/// <summary>What a player is told of a decision on their report or question, kept until one of their sessions gets it.</summary>
public sealed record DecisionNoticeRecord(string Id, string PlayerId, string Title, string Body, long CreatedAt);

/// <summary>Players' reports and submissions of questions, and the operators' decisions on them.</summary>
public interface IQuestionReviewStore
{
    /// <summary>Keeps the report; false (nothing written) when the player has an open report on that question already.</summary>
    Task<bool> AddReport(QuestionReportRecord report, CancellationToken ct);

    /// <summary>The open reports, oldest first; of one topic when <paramref name="topicId"/> is given.</summary>
    Task<IReadOnlyList<QuestionReportRecord>> OpenReports(string? topicId, CancellationToken ct);

    /// <summary>The open reports of one question, oldest first.</summary>
    Task<IReadOnlyList<QuestionReportRecord>> OpenReportsOf(string questionId, CancellationToken ct);

    /// <summary>Closes the question's open reports under the decision; the reports closed.</summary>
    Task<IReadOnlyList<QuestionReportRecord>> CloseReports(string questionId, string decisionId, CancellationToken ct);

    /// <summary>Questions not to deal: open reports from at least <paramref name="players"/> players, or retired by an operator.</summary>
    Task<IReadOnlySet<string>> Withheld(int players, CancellationToken ct);

    /// <summary>Whether the question was ever dealt to the player (only those can be reported).</summary>
    Task<bool> WasServed(string playerId, string questionId, CancellationToken ct);

    Task AddSubmission(QuestionSubmissionRecord submission, CancellationToken ct);

    Task<QuestionSubmissionRecord?> Submission(string id, CancellationToken ct);

    /// <summary>The open submissions, oldest first; of one topic when <paramref name="topicId"/> is given.</summary>
    Task<IReadOnlyList<QuestionSubmissionRecord>> OpenSubmissions(string? topicId, CancellationToken ct);

    /// <summary>The player's submissions since a time, for the daily limit.</summary>
    Task<int> SubmissionsSince(string playerId, long since, CancellationToken ct);

    /// <summary>Closes an open submission under the decision; false when it was decided already (by another operator, say).</summary>
    Task<bool> CloseSubmission(string id, string decisionId, string? questionId, CancellationToken ct);

    Task AddDecision(QuestionDecisionRecord decision, CancellationToken ct);

    /// <summary>The newest decisions first, at most <paramref name="count"/>.</summary>
    Task<IReadOnlyList<QuestionDecisionRecord>> Decisions(int count, CancellationToken ct);

    Task AddNotice(DecisionNoticeRecord notice, CancellationToken ct);

    /// <summary>The players with notices waiting.</summary>
    Task<IReadOnlyList<string>> PlayersWithNotices(CancellationToken ct);

    /// <summary>Takes the player's notices out of the store, oldest first: of nodes taking at once, each notice goes to one.</summary>
    Task<IReadOnlyList<DecisionNoticeRecord>> TakeNotices(string playerId, CancellationToken ct);
}
