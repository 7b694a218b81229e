using Velmora.Protocol.Frames;
using Velmora.Protocol.Questions;
using Velmora.Server.Accounts;
using Velmora.Server.Challenges;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Reviews;

/// <summary>
/// A player reports a question they were dealt. One open report per player and question; reports from
/// Questions:WithholdAfterReports players keep the question out of the deal until an operator decides.
/// </summary>
internal sealed class ReportQuestionHandler(IStore store, BattleContent content, TimeProvider time)
    : RequestHandler<ReportQuestionRequest, ReportQuestionResponse>
{
    public const int MaxNoteLength = 500;
    public const string Duplicate = "DUPLICATE";

    protected override async ValueTask<ReportQuestionResponse> Handle(GameSession session, ReportQuestionRequest request, CancellationToken ct)
    {
        var player = session.Player!;
        if (!ReportReasons.All.Contains(request.Reason)) return Fail("reason", ErrorCodes.Invalid);
        var note = string.IsNullOrWhiteSpace(request.Note) ? null : request.Note;
        if (PlayerTexts.RefusalIfGiven(ref note, MaxNoteLength) is { } refusal) return Fail("note", refusal);

        var library = content.Library;
        // only questions the player was dealt: nobody withholds a question by reporting ids they never saw
        if (library?.FindQuestion(request.QuestionId) is not { } question || !await store.QuestionReviews.WasServed(player.Id, question.Id, ct))
            return Fail("questionId", ErrorCodes.Invalid);

        var report = new QuestionReportRecord(Guid.NewGuid().ToString("N"), question.Id, question.TopicId, player.Id, request.Reason, note,
            library.ResolveLanguage(request.Language), time.GetUtcNow().ToUnixTimeMilliseconds());
        if (!await store.QuestionReviews.AddReport(report, ct)) return Fail("questionId", Duplicate);
        return new ReportQuestionResponse { ReportId = report.Id };
    }
}
