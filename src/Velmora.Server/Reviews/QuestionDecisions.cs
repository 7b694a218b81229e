/*
 * Turns an operator's decision on reports or a submission into store records. The public methods
 * check the input and build the decision record and, where content changes, an import;
 * DecideReports and DecideSubmission then write everything in one transaction. Inside it the
 * reports or submission are closed first, and the result of that step tells whether there was
 * still something to decide. If not, the remaining writes are skipped and the caller gets a
 * refusal. Checks made before the transaction serve to give an early, clear message.
 */
using System.Text.Json;
using Velmora.Content;
using Velmora.Content.Import;
using Velmora.Content.Submissions;
using Velmora.Server.Store;

namespace Velmora.Server.Reviews;

/// <summary>What an operator decided, or why the decision could not be taken (nothing is written then).</summary>
public sealed record DecisionOutcome(bool Done, string Message, QuestionDecisionRecord? Decision = null)
{
    /// <summary>
    /// Carries no decision record, so callers find Decision null whenever Done is false.
    /// </summary>
    public static DecisionOutcome Refused(string message) => new(false, message);
}

/// <summary>A questions file an operator hands in with a decision: its name and its text.</summary>
public sealed record QuestionsFileText(string FileName, string Body);

/// <summary>
/// The operator's decisions on reports and submissions. Each is one transaction: the decision in the log (who and when),
/// the reports or the submission closed, a correction or new question stored as an import (which every node serves within
/// a few seconds, as "questions import" does), and a notice to each player concerned, which reaches them as a developer
/// message as soon as they are online (<see cref="DecisionNoticePoller"/>).
/// </summary>
public static class QuestionDecisions
{
    /// <summary>Accepts the reports of a question: with the corrected question in <paramref name="correction"/>, or retiring it.</summary>
    public static async Task<DecisionOutcome> AcceptReports(IStore store, ContentLibrary served, string questionId, QuestionsFileText? correction,
        string by, long now, CancellationToken ct)
    {
        if (served.FindQuestion(questionId) is not { } question) return DecisionOutcome.Refused($"there is no question {questionId}");
        QuestionImportRecord? import = null;
        if (correction is not null)
        {
            // The plan sorts the file's questions into new and changed ones, measured against the
            // content served now.
            var plan = QuestionImport.PlanText(served, correction.FileName, correction.Body);
            if (!plan.IsSound) return DecisionOutcome.Refused(string.Join(Environment.NewLine, plan.Faults));
            // A file that changes the reported question and also adds one counts 1 changed, 1 new
            // and is refused; so is one that changes nothing.
            if (plan.New.Count > 0 || plan.Changed.Count != 1 || plan.Changed[0].Id != questionId)
                return DecisionOutcome.Refused($"{correction.FileName} must change {questionId} and nothing else " +
                                               $"({plan.Changed.Count} changed, {plan.New.Count} new)");
            import = new QuestionImportRecord(Guid.NewGuid().ToString("N"), plan.TopicId, correction.FileName, correction.Body, now);
        }
        // The absence of an import is what makes this a retirement: no content is stored, and the
        // decision record alone carries it.
        var decision = new QuestionDecisionRecord(Guid.NewGuid().ToString("N"), QuestionDecisionRecord.Report, questionId,
            QuestionDecisionRecord.Accepted, import is null ? QuestionDecisionRecord.Retired : QuestionDecisionRecord.Corrected, null, questionId, by, now);
        // The message is passed as a function because each reporter may need another language.
        return await DecideReports(store, served, question.Id, decision, import, ct, (language, text) => import is null
            ? DecisionMessages.ReportRetired(language, text)
            : DecisionMessages.ReportCorrected(language, text));
    }

    /// <summary>The longest reason a rejection gives; the players read it in an alert.</summary>
    public const int MaxReasonLength = 1000;

    /// <summary>Rejects the reports of a question with the reason the reporters are told; the question is dealt again.</summary>
    public static Task<DecisionOutcome> RejectReports(IStore store, ContentLibrary served, string questionId, string reason, string by, long now,
        CancellationToken ct)
    {
        // The reason goes into the players' message, so it is checked before anything else.
        // Whether the question still exists is not checked here; DecideReports copes with a
        // missing one.
        if (ReasonProblem(reason) is { } problem) return Task.FromResult(DecisionOutcome.Refused(problem));
        var decision = new QuestionDecisionRecord(Guid.NewGuid().ToString("N"), QuestionDecisionRecord.Report, questionId,
            QuestionDecisionRecord.Rejected, "", reason, questionId, by, now);
        return DecideReports(store, served, questionId, decision, null, ct, (language, text) => DecisionMessages.ReportRejected(language, text, reason));
    }

    /// <summary>
    /// Accepts a submission as a new question of its topic. A submission in the one language of the game goes in as it is;
    /// otherwise <paramref name="file"/> holds it completed in every language (see <see cref="QuestionSubmissions.QuestionsFile"/>).
    /// </summary>
    public static async Task<DecisionOutcome> AcceptSubmission(IStore store, ContentLibrary served, string submissionId, QuestionsFileText? file,
        string by, long now, CancellationToken ct)
    {
        if (await store.QuestionReviews.Submission(submissionId, ct) is not { } record) return DecisionOutcome.Refused($"there is no submission {submissionId}");
        // An early answer for the common case. The submission may still be decided by someone else
        // after this read, which CloseSubmission detects inside the transaction.
        if (record.DecisionId is not null) return DecisionOutcome.Refused($"submission {submissionId} is decided already");
        var submitted = Submitted(record);
        if (file is null)
        {
            // Without a file there is nowhere to take missing translations from, so the submission
            // must already cover each language served.
            if (!QuestionSubmissions.CoversEveryLanguage(served, submitted))
                return DecisionOutcome.Refused($"the game plays in {string.Join(", ", served.Languages)}; write the submission's draft " +
                                               "(submissions draft ID FILE), fill in the other languages and accept it with that file");
            // The generated file goes through the same plan and checks below as one handed in by
            // the operator.
            file = new QuestionsFileText($"submission-{submissionId}.json",
                QuestionSubmissions.QuestionsFile(served, submitted, QuestionSubmissions.NextId(served, submitted.TopicId)).ToJsonString());
        }
        var plan = QuestionImport.PlanText(served, file.FileName, file.Body);
        if (!plan.IsSound) return DecisionOutcome.Refused(string.Join(Environment.NewLine, plan.Faults));
        // One new question in the right topic passes; 1 new and 1 changed, or a question moved to
        // another topic, is refused.
        if (plan.New.Count != 1 || plan.Changed.Count > 0 || plan.TopicId != record.TopicId)
            return DecisionOutcome.Refused($"{file.FileName} must hold one new question of topic {record.TopicId} and nothing else " +
                                           $"({plan.New.Count} new, {plan.Changed.Count} changed)");
        // Read from the plan, since the operator's file may use a different id from the one
        // suggested in the draft.
        var questionId = plan.New[0].Id;
        var decision = new QuestionDecisionRecord(Guid.NewGuid().ToString("N"), QuestionDecisionRecord.Submission, submissionId,
            QuestionDecisionRecord.Accepted, QuestionDecisionRecord.Added, null, questionId, by, now);
        // The file's full text is stored, not the plan made from it.
        var import = new QuestionImportRecord(Guid.NewGuid().ToString("N"), plan.TopicId, file.FileName, file.Body, now);
        // Quotes the question as the player submitted it, even if the operator reworded it in the
        // file.
        return await DecideSubmission(store, record, decision, import, ct, DecisionMessages.SubmissionAccepted(record.Language, submitted.Text));
    }

    public static async Task<DecisionOutcome> RejectSubmission(IStore store, string submissionId, string reason, string by, long now, CancellationToken ct)
    {
        if (ReasonProblem(reason) is { } problem) return DecisionOutcome.Refused(problem);
        // An already decided submission is not refused here but by DecideSubmission, when closing
        // it fails.
        if (await store.QuestionReviews.Submission(submissionId, ct) is not { } record) return DecisionOutcome.Refused($"there is no submission {submissionId}");
        var decision = new QuestionDecisionRecord(Guid.NewGuid().ToString("N"), QuestionDecisionRecord.Submission, submissionId,
            QuestionDecisionRecord.Rejected, "", reason, null, by, now);
        return await DecideSubmission(store, record, decision, null, ct,
            DecisionMessages.SubmissionRejected(record.Language, Submitted(record).Text, reason));
    }

    /// <summary>
    /// Returns null for a usable reason. Exactly 1000 characters pass, 1001 do not; surrounding
    /// spaces count.
    /// </summary>
    private static string? ReasonProblem(string reason) =>
        string.IsNullOrWhiteSpace(reason) ? "the reason is empty"
        : reason.Length > MaxReasonLength ? $"the reason is longer than {MaxReasonLength} characters"
        : null;

    /// <summary>The question a submission holds.</summary>
    public static SubmittedQuestion Submitted(QuestionSubmissionRecord record) =>
        JsonSerializer.Deserialize<SubmittedQuestion>(record.Body) ?? throw new InvalidDataException($"submission {record.Id} holds no question");

    private static async Task<DecisionOutcome> DecideReports(IStore store, ContentLibrary served, string questionId, QuestionDecisionRecord decision,
        QuestionImportRecord? import, CancellationToken ct, Func<string?, string, (string Title, string Body)> message)
    {
        // May be null when a rejection names a question that is no longer served; the notices then
        // show its id instead of its text.
        var question = served.FindQuestion(questionId);
        var closed = await store.InTransaction(async (scope, tct) =>
        {
            // The closed reports carry the decision's id and decide what follows. With none
            // closed, no decision, import or notice is written.
            var reports = await scope.QuestionReviews.CloseReports(questionId, decision.Id, tct);
            if (reports.Count == 0) return reports;
            await scope.QuestionReviews.AddDecision(decision, tct);
            if (import is not null) await scope.QuestionImports.Add(import, tct);
            // One notice per player, however many reports they sent. If a player's reports differ
            // in language, the first one in the list sets it.
            foreach (var report in reports.DistinctBy(r => r.PlayerId))
            {
                // The served content was loaded before this decision, so a corrected question is
                // quoted with its earlier wording, the one that was reported.
                var text = question is null ? questionId : served.QuestionObject(question, report.Language)["Description"]!.GetValue<string>();
                var (title, body) = message(report.Language, text);
                await scope.QuestionReviews.AddNotice(new DecisionNoticeRecord(Guid.NewGuid().ToString("N"), report.PlayerId, title, body, decision.DecidedAt), tct);
            }
            return reports;
        }, ct);
        if (closed.Count == 0) return DecisionOutcome.Refused($"question {questionId} has no open reports");
        // Reports and players are counted apart: three reports, two of them from one player, read
        // as 3 reports and 2 players told.
        var players = closed.Select(r => r.PlayerId).Distinct().Count();
        return new DecisionOutcome(true, $"{decision.Outcome} {closed.Count} report{(closed.Count == 1 ? "" : "s")} of {questionId}" +
                                         $"{(decision.Action.Length > 0 ? $" ({decision.Action})" : "")}; {players} player{(players == 1 ? "" : "s")} told", decision);
    }

    private static async Task<DecisionOutcome> DecideSubmission(IStore store, QuestionSubmissionRecord record, QuestionDecisionRecord decision,
        QuestionImportRecord? import, CancellationToken ct, (string Title, string Body) message)
    {
        // Yields false when the submission was no longer open, which becomes the refusal below.
        var done = await store.InTransaction(async (scope, tct) =>
        {
            // Must come first, as it guards the writes after it: a second decision on the same
            // submission stops here and adds no second import or notice. The question id is null
            // for a rejection.
            if (!await scope.QuestionReviews.CloseSubmission(record.Id, decision.Id, decision.QuestionId, tct)) return false;
            await scope.QuestionReviews.AddDecision(decision, tct);
            if (import is not null) await scope.QuestionImports.Add(import, tct);
            await scope.QuestionReviews.AddNotice(
                new DecisionNoticeRecord(Guid.NewGuid().ToString("N"), record.PlayerId, message.Title, message.Body, decision.DecidedAt), tct);
            return true;
        }, ct);
        if (!done) return DecisionOutcome.Refused($"submission {record.Id} is decided already");
        return new DecisionOutcome(true, decision.Outcome == QuestionDecisionRecord.Accepted
            ? $"accepted submission {record.Id} as {decision.QuestionId}; the submitter is told"
            : $"rejected submission {record.Id}; the submitter is told", decision);
    }
}
