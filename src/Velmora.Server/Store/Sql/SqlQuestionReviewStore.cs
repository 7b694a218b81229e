/*
 * Holds the review of questions: players' reports and submissions, the decisions on them, and the
 * notices that tell players the outcome. A report or submission is open while its decision_id is
 * null, and CloseReports or CloseSubmission closes it by setting that id. AddDecision writes just
 * the decision row, so the caller has to close the matching rows with the same decision id.
 * Notices wait in their own table until TakeNotices deletes and returns them.
 */
using Dapper;

namespace Velmora.Server.Store.Sql;

internal sealed class SqlQuestionReviewStore(SqlSession session) : IQuestionReviewStore
{
    /// <summary>
    /// The aliases match the record's member names for Dapper. Both the selects in Reports and the
    /// RETURNING clause of CloseReports use this list, so the two build the same record.
    /// </summary>
    private const string ReportColumns =
        "id AS Id, question_id AS QuestionId, topic_id AS TopicId, player_id AS PlayerId, reason AS Reason, note AS Note, " +
        "language AS Language, created_at AS CreatedAt, decision_id AS DecisionId";

    private const string SubmissionColumns =
        "id AS Id, player_id AS PlayerId, topic_id AS TopicId, language AS Language, body AS Body, created_at AS CreatedAt, " +
        "decision_id AS DecisionId, question_id AS QuestionId";

    /// <summary>
    /// A player can have one open report per question. The conflict target repeats the condition
    /// decision_id IS NULL, because it has to match a unique index limited to open rows. A second
    /// report while the first is open returns false; once that one is closed, the player can report
    /// the question again.
    /// </summary>
    public Task<bool> AddReport(QuestionReportRecord report, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO question_reports (id, question_id, topic_id, player_id, reason, note, language, created_at)
            VALUES (@Id, @QuestionId, @TopicId, @PlayerId, @Reason, @Note, @Language, @CreatedAt)
            ON CONFLICT (player_id, question_id) WHERE decision_id IS NULL DO NOTHING
            """, report, t, cancellationToken: ct)) == 1, ct);

    /// <summary>
    /// A null topicId turns the topic filter off and returns the open reports of all topics.
    /// </summary>
    public Task<IReadOnlyList<QuestionReportRecord>> OpenReports(string? topicId, CancellationToken ct) =>
        Reports("decision_id IS NULL AND (@topicId IS NULL OR topic_id = @topicId)", new { topicId }, ct);

    public Task<IReadOnlyList<QuestionReportRecord>> OpenReportsOf(string questionId, CancellationToken ct) =>
        Reports("decision_id IS NULL AND question_id = @questionId", new { questionId }, ct);

    /// <summary>
    /// Closes the question's open reports and returns exactly the rows this statement changed,
    /// already carrying the decision id. A second call finds none open and returns an empty list,
    /// so the same reporters are not handed out twice. RETURNING promises no order, hence the sort
    /// in memory.
    /// </summary>
    public Task<IReadOnlyList<QuestionReportRecord>> CloseReports(string questionId, string decisionId, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<QuestionReportRecord>)(await c.QueryAsync<QuestionReportRecord>(new CommandDefinition(
            $"UPDATE question_reports SET decision_id = @decisionId WHERE question_id = @questionId AND decision_id IS NULL RETURNING {ReportColumns}",
            new { questionId, decisionId }, t, cancellationToken: ct))).OrderBy(r => r.CreatedAt).ToList(), ct);

    /// <summary>
    /// A question is withheld when enough players have open reports on it, or when a decision
    /// retired it. AddReport allows one open report per player and question, so counting rows
    /// counts players: with players at 3, two reports leave the question in play and a third
    /// withholds it. Closing the reports ends the first reason, but a retired decision keeps
    /// counting whatever is decided later. The null check keeps decisions without a question out of
    /// the set.
    /// </summary>
    public Task<IReadOnlySet<string>> Withheld(int players, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlySet<string>)(await c.QueryAsync<string>(new CommandDefinition(
            """
            SELECT question_id FROM question_reports WHERE decision_id IS NULL GROUP BY question_id HAVING COUNT(*) >= @players
            UNION
            SELECT question_id FROM question_decisions WHERE action = 'retired' AND question_id IS NOT NULL
            """, new { players }, t, cancellationToken: ct))).ToHashSet(), ct);

    /// <summary>
    /// Tells whether served_questions has a row for this player and question; it records nothing
    /// itself.
    /// </summary>
    public Task<bool> WasServed(string playerId, string questionId, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteScalarAsync<long>(new CommandDefinition(
            "SELECT COUNT(*) FROM served_questions WHERE player_id = @playerId AND question_id = @questionId",
            new { playerId, questionId }, t, cancellationToken: ct)) > 0, ct);

    public Task AddSubmission(QuestionSubmissionRecord submission, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO question_submissions (id, player_id, topic_id, language, body, created_at)
            VALUES (@Id, @PlayerId, @TopicId, @Language, @Body, @CreatedAt)
            """, submission, t, cancellationToken: ct)), ct);

    /// <summary>
    /// Finds a submission whether open or closed, and gives null for an unknown id.
    /// </summary>
    public Task<QuestionSubmissionRecord?> Submission(string id, CancellationToken ct) =>
        session.Run(async (c, t) => (await c.QueryAsync<QuestionSubmissionRecord>(new CommandDefinition(
            $"SELECT {SubmissionColumns} FROM question_submissions WHERE id = @id", new { id }, t, cancellationToken: ct))).FirstOrDefault(), ct);

    public Task<IReadOnlyList<QuestionSubmissionRecord>> OpenSubmissions(string? topicId, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<QuestionSubmissionRecord>)(await c.QueryAsync<QuestionSubmissionRecord>(new CommandDefinition(
            $"""
             SELECT {SubmissionColumns} FROM question_submissions
             WHERE decision_id IS NULL AND (@topicId IS NULL OR topic_id = @topicId) ORDER BY created_at, id
             """, new { topicId }, t, cancellationToken: ct))).ToList(), ct);

    /// <summary>
    /// Counts open and closed submissions alike, so a decision does not lower the number. One
    /// created exactly at since is left out.
    /// </summary>
    public Task<int> SubmissionsSince(string playerId, long since, CancellationToken ct) =>
        session.Run(async (c, t) => (int)await c.ExecuteScalarAsync<long>(new CommandDefinition(
            "SELECT COUNT(*) FROM question_submissions WHERE player_id = @playerId AND created_at > @since",
            new { playerId, since }, t, cancellationToken: ct)), ct);

    /// <summary>
    /// The check on decision_id lets the first decision win: a later call changes no row and
    /// returns false, as does an unknown id. A null questionId is stored as null, leaving the
    /// submission closed without a linked question.
    /// </summary>
    public Task<bool> CloseSubmission(string id, string decisionId, string? questionId, CancellationToken ct) =>
        session.Run(async (c, t) => await c.ExecuteAsync(new CommandDefinition(
            "UPDATE question_submissions SET decision_id = @decisionId, question_id = @questionId WHERE id = @id AND decision_id IS NULL",
            new { id, decisionId, questionId }, t, cancellationToken: ct)) == 1, ct);

    public Task AddDecision(QuestionDecisionRecord decision, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO question_decisions (id, kind, subject, outcome, action, reason, question_id, decided_by, decided_at)
            VALUES (@Id, @Kind, @Subject, @Outcome, @Action, @Reason, @QuestionId, @DecidedBy, @DecidedAt)
            """, decision, t, cancellationToken: ct)), ct);

    /// <summary>
    /// Newest first, at most count rows; id settles decisions made at the same time.
    /// </summary>
    public Task<IReadOnlyList<QuestionDecisionRecord>> Decisions(int count, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<QuestionDecisionRecord>)(await c.QueryAsync<QuestionDecisionRecord>(new CommandDefinition(
            """
            SELECT id AS Id, kind AS Kind, subject AS Subject, outcome AS Outcome, action AS Action, reason AS Reason, question_id AS QuestionId,
                   decided_by AS DecidedBy, decided_at AS DecidedAt
            FROM question_decisions ORDER BY decided_at DESC, id DESC LIMIT @count
            """, new { count }, t, cancellationToken: ct))).ToList(), ct);

    public Task AddNotice(DecisionNoticeRecord notice, CancellationToken ct) =>
        session.Run((c, t) => c.ExecuteAsync(new CommandDefinition(
            "INSERT INTO decision_notices (id, player_id, title, body, created_at) VALUES (@Id, @PlayerId, @Title, @Body, @CreatedAt)",
            notice, t, cancellationToken: ct)), ct);

    /// <summary>
    /// Lists each waiting player once, in no set order, and leaves the notices in place.
    /// </summary>
    public Task<IReadOnlyList<string>> PlayersWithNotices(CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<string>)(await c.QueryAsync<string>(new CommandDefinition(
            "SELECT DISTINCT player_id FROM decision_notices", transaction: t, cancellationToken: ct))).ToList(), ct);

    /// <summary>
    /// Deleting and reading in one statement hands a notice over once: a repeated call returns an
    /// empty list. The rows are sorted afterwards, oldest first and then by id.
    /// </summary>
    public Task<IReadOnlyList<DecisionNoticeRecord>> TakeNotices(string playerId, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<DecisionNoticeRecord>)(await c.QueryAsync<DecisionNoticeRecord>(new CommandDefinition(
            """
            DELETE FROM decision_notices WHERE player_id = @playerId
            RETURNING id AS Id, player_id AS PlayerId, title AS Title, body AS Body, created_at AS CreatedAt
            """, new { playerId }, t, cancellationToken: ct))).OrderBy(n => n.CreatedAt).ThenBy(n => n.Id).ToList(), ct);

    /// <summary>
    /// Shared by the two open-report queries. The where text becomes part of the SQL, so it has to
    /// be fixed text from this class, with values passed through parameters under the names it
    /// uses.
    /// </summary>
    private Task<IReadOnlyList<QuestionReportRecord>> Reports(string where, object parameters, CancellationToken ct) =>
        session.Run(async (c, t) => (IReadOnlyList<QuestionReportRecord>)(await c.QueryAsync<QuestionReportRecord>(new CommandDefinition(
            $"SELECT {ReportColumns} FROM question_reports WHERE {where} ORDER BY created_at, id", parameters, t, cancellationToken: ct))).ToList(), ct);
}
