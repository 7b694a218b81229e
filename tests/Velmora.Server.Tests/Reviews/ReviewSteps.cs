/*
 * Gives the review tests a running service on either database, together with the decisions an
 * operator can take and the requests a player can send. ReviewService.Start prepares the storage,
 * then the service, and DisposeAsync takes them down in reverse. The decision methods call
 * QuestionDecisions directly on the service's store and content, without the command line. Time
 * stands on the service's own clock, so the waiting helpers move it forward themselves.
 */
using System.Text.Json.Nodes;
using Velmora.Content;
using Velmora.Server.Challenges;
using Velmora.Server.Content;
using Velmora.Server.Reviews;
using Velmora.Server.Store;
using Velmora.Server.Tests.Store;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Reviews;

/// <summary>
/// A service on SQLite or PostgreSQL serving a content of its own (imports laid over it stay with this service), and what
/// players and the operator do with reports and submissions.
/// </summary>
public sealed class ReviewService : IAsyncDisposable
{
    /// <summary>
    /// Start sets either this or postgres and leaves the other null, and DisposeAsync tells by that
    /// what it has to remove.
    /// </summary>
    private readonly string? folder;
    private readonly TestDatabase? postgres;

    private ReviewService(Service service, string? folder, TestDatabase? postgres)
    {
        Service = service;
        this.folder = folder;
        this.postgres = postgres;
    }

    public Service Service { get; }
    public IStore Store => Service.Server.Store;
    /// <summary>
    /// Looked up again at each access, so that UntilServed can notice questions that were imported
    /// since the last look.
    /// </summary>
    public ContentLibrary Served => Service.Get<BattleContent>().Library!;

    /// <summary>
    /// A database name other than ServiceDatabase.Sqlite selects PostgreSQL. Without a content of
    /// its own, the service gets the library of the battle fixture.
    /// </summary>
    public static async Task<ReviewService> Start(string database, ContentLibrary? content = null, params (string Key, string Value)[] settings)
    {
        string? folder = null;
        TestDatabase? postgres = null;
        if (database == ServiceDatabase.Sqlite) folder = Directory.CreateTempSubdirectory("velmora-reviews-").FullName;
        else
        {
            postgres = new TestDatabase();
            // The database has to exist before Service.Run, which is handed its connection string.
            await postgres.Create();
        }
        var service = await Service.Run(o =>
        {
            o.Content = new LibraryContent(content ?? BattleContentFixture.Library);
            if (folder is not null) o.DataDirectory = folder;
            else o.PostgresConnectionString = postgres!.ConnectionString;
        }, settings);
        return new ReviewService(service, folder, postgres);
    }

    /// <summary>The questions a deal may choose from now, by id.</summary>
    public async Task<HashSet<string>> Dealable() =>
        (await QuestionWithholding.DealableBank(Service.Get<BattleContent>(), Store, CancellationToken.None)).Values.SelectMany(q => q).Select(q => q.Id).ToHashSet();

    /// <summary>Waits until the service's content holds the question (the import poller runs on the service's clock).</summary>
    public async Task UntilServed(string questionId)
    {
        // A failed look moves the clock on by one polling interval, so the poller falls due before
        // the next look. The service's time is therefore later after this wait than before it.
        await Eventually.True(() =>
        {
            if (Served.FindQuestion(questionId) is not null) return true;
            Service.Time.Advance(Velmora.Server.Operator.QuestionImportPoller.Interval);
            return false;
        });
    }

    /// <summary>The next developer message for the player, letting the service's clock run so that its outbox is read.</summary>
    public async Task<JsonObject> DeveloperMessage(Gamer gamer)
    {
        // The wait for the message starts before the clock moves, and the loop then runs until
        // that task has ended.
        var message = gamer.Script("developerMessage");
        while (!message.IsCompleted)
        {
            Service.Time.Advance(TimeSpan.FromSeconds(2));
            // The clock jumps 2 seconds at a time, while the real pause of up to 20 ms lets the
            // service do its work; an arriving message cuts the pause short.
            await Task.WhenAny(message, Task.Delay(20));
        }
        return (await message)["data"]!.AsObject();
    }

    /// <summary>
    /// The correction may be null and is passed on as it is. The decision is made in the name of
    /// kim, at the service's present time.
    /// </summary>
    public Task<DecisionOutcome> AcceptReports(string questionId, QuestionsFileText? correction) =>
        QuestionDecisions.AcceptReports(Store, Served, questionId, correction, "kim", Now, CancellationToken.None);

    public Task<DecisionOutcome> RejectReports(string questionId, string reason) =>
        QuestionDecisions.RejectReports(Store, Served, questionId, reason, "kim", Now, CancellationToken.None);

    public Task<DecisionOutcome> AcceptSubmission(string id, QuestionsFileText? file) =>
        QuestionDecisions.AcceptSubmission(Store, Served, id, file, "kim", Now, CancellationToken.None);

    /// <summary>
    /// Needs no content library, unlike the other three decisions.
    /// </summary>
    public Task<DecisionOutcome> RejectSubmission(string id, string reason) =>
        QuestionDecisions.RejectSubmission(Store, id, reason, "kim", Now, CancellationToken.None);

    /// <summary>
    /// Unix milliseconds from the service's clock, not the machine's, so decisions fall on the same
    /// time line as what the service itself records.
    /// </summary>
    private long Now => Service.Time.GetUtcNow().ToUnixTimeMilliseconds();

    public async ValueTask DisposeAsync()
    {
        // The service stops before its database is dropped or its folder deleted, since it would
        // otherwise still be using them.
        await Service.DisposeAsync();
        if (postgres is not null) await postgres.Drop();
        if (folder is not null)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { /* a pooled connection may still hold the file */ }
        }
    }
}

public static class ReviewSteps
{
    /// <summary>
    /// Without a note the request still carries the "note" member, with a JSON null. The answer
    /// comes back unchecked, so a test can look at a refusal as well.
    /// </summary>
    public static Task<JsonObject> Report(this Gamer g, string questionId, string reason, string? note = null, string language = "en") =>
        g.Client.Ask(".ReportQuestionRequest", new JsonObject
        {
            ["questionId"] = questionId, ["reason"] = reason, ["note"] = note, ["language"] = language,
        });

    public static Task<JsonObject> SubmitQuestion(this Gamer g, string topic, string language, string text, string right, string[] wrong, string feedback) =>
        g.Client.Ask(".SubmitQuestionRequest", new JsonObject
        {
            ["topicId"] = topic, ["language"] = language, ["text"] = text, ["right"] = right, ["wrong"] = Json.Strings(wrong), ["feedback"] = feedback,
        });

    /// <summary>The ids of a "GetQuestionsForRound" answer's questions.</summary>
    public static List<string> QuestionIds(JsonObject questions) =>
        questions.Data()["questions"]!.AsArray().Select(q => (string)q!["ID"]!).ToList();
}
