using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Content.Submissions;
using Velmora.Protocol.Frames;
using Velmora.Protocol.Questions;
using Velmora.Server.Accounts;
using Velmora.Server.Challenges;
using Velmora.Server.Settings;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Reviews;

/// <summary>
/// A player proposes a question: held at once to the rules of the bank, the broken rule named in the refusal, and
/// queued for an operator when it is sound. Questions:MaxSubmissionsPerDay keeps one player from flooding the queue.
/// </summary>
internal sealed class SubmitQuestionHandler(IStore store, BattleContent content, QuestionSettings settings, TimeProvider time)
    : RequestHandler<SubmitQuestionRequest, SubmitQuestionResponse>
{
    internal const string LimitKind = "question-submissions";
    private const int MaxTextLength = 1000;   // far above every content limit: those say what is too long
    private const long Day = 24 * 3_600_000L;

    protected override async ValueTask<SubmitQuestionResponse> Handle(GameSession session, SubmitQuestionRequest request, CancellationToken ct)
    {
        var player = session.Player!;
        if (content.Library is not { } library) return Fail("topicId", "NO_QUESTIONS");
        if (request.Wrong is null) return Fail("wrong", ErrorCodes.Required);

        // what players may see of each other is held to the rules of names first (no hidden or disguising characters)
        var texts = new List<string>();
        foreach (var (field, given) in new[] { ("text", request.Text), ("right", request.Right), ("feedback", request.Feedback) }
                     .Concat(request.Wrong.Select(w => ("wrong", w))))
        {
            var value = given ?? "";
            if (value.Length > 0 && PlayerTexts.Refusal(ref value, MaxTextLength) is { } refusal) return Fail(field, refusal);
            texts.Add(value);
        }
        var submitted = new SubmittedQuestion(request.TopicId ?? "", request.Language ?? "", texts[0], texts[1], texts[3..], texts[2]);

        var faults = QuestionSubmissions.Check(library, submitted);
        if (faults.Count > 0)
        {
            var error = new Dictionary<string, string>();
            foreach (var fault in faults) error.TryAdd(fault.Field, fault.Rule);
            var details = new JsonArray(faults.Select(f => (JsonNode)new JsonObject
            {
                ["field"] = f.Field, ["rule"] = f.Rule, ["message"] = f.Message,
            }).ToArray());
            return (SubmitQuestionResponse)Responses.Failure(typeof(SubmitQuestionResponse), null, error, new JsonObject { ["faults"] = details });
        }

        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var id = await store.InTransaction(async (scope, tct) =>
        {
            await scope.Limits.Hold(LimitKind, player.Id, now, tct);
            if (await scope.QuestionReviews.SubmissionsSince(player.Id, now - Day, tct) >= settings.MaxSubmissionsPerDay) return null;
            var record = new QuestionSubmissionRecord(Guid.NewGuid().ToString("N"), player.Id, submitted.TopicId, submitted.Language,
                JsonSerializer.Serialize(submitted), now);
            await scope.QuestionReviews.AddSubmission(record, tct);
            return record.Id;
        }, ct);
        return id is null ? Fail("submissions", ErrorCodes.TooManyRequests) : new SubmitQuestionResponse { SubmissionId = id };
    }
}
