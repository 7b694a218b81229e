/*
 * Runs ServiceAnalytics against a real service and reads back from the service's store what
 * arrived. Events are held in a queue, counted by Waiting, until a full batch, the flush delay or
 * an explicit Flush sends them, and sending needs a signed-in player. A fake clock drives the
 * delay, so a test decides when the timer is due, and the harness is pumped to let the client's
 * work proceed. The log file lives in a temporary folder per test, which Dispose removes.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Velmora.Client.Platform;
using Velmora.Client.Tests.Support;
using Account = GameSparksKovel.Extendable.User;

namespace Velmora.Client.Tests.Notifications;

[Collection(ClientSingletons.Name)]
public sealed class AnalyticsTests(ServiceFixture service) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-analytics-").FullName;
    private readonly FakeTimeProvider clock = new(DateTimeOffset.UtcNow);

    private string LogFile => Path.Combine(folder, "analytics.log");

    /// <summary>
    /// Connecting does not sign in; a test that needs a player creates an account itself.
    /// </summary>
    private ClientHarness Client()
    {
        var client = new ClientHarness(clock);
        client.ConnectTo(service.Service.SocketAddress);
        return client;
    }

    /// <summary>
    /// Asks the store for the signed-in player's events, so it must be called after the account
    /// exists: UserId is assumed to be set.
    /// </summary>
    private async Task<IReadOnlyList<Server.Store.AnalyticsEventRecord>> Received(ClientHarness client) =>
        await service.Service.Store.Analytics.OfPlayer(client.Backend.UserId!, 100, CancellationToken.None);

    [Fact]
    public async Task Events_recorded_before_sign_in_wait_and_reach_the_service_after_it_with_nothing_lost()
    {
        using var client = Client();
        var analytics = new ServiceAnalytics(client.Platform, LogFile);
        analytics.LogEvent("MatchStarted", AnalyticsParameter.Of("Method", "pickup"));
        analytics.LogEvent("QuestionAnswered", AnalyticsParameter.Of("Correct", 1L), AnalyticsParameter.Of("AnswerSpeed", 2.5));
        // The delay runs out while nobody is signed in. Both events must still be waiting
        // afterwards, which shows that the flush neither sends nor discards them.
        clock.Advance(ServiceAnalytics.FlushDelay);
        client.Pump();
        Assert.Equal(2, analytics.Waiting);

        await client.Settle(Account.Create(ServiceFixture.NewName(), null, null));
        // Signing in is followed by another full delay, so that the timer becomes due again with a
        // player present.
        clock.Advance(ServiceAnalytics.FlushDelay);
        await client.Until(() => analytics.Waiting == 0, "the events to go up");

        var received = await Received(client);
        // The keys are sorted before comparing, so the test does not depend on the order in which
        // the store returns them.
        Assert.Equal(["MatchStarted", "QuestionAnswered"], received.Select(e => e.Key).Order());
        var answered = JsonNode.Parse(received.Single(e => e.Key == "QuestionAnswered").Data!)!["parameters"]!;
        // The long stays a whole number and the double keeps its fraction in the JSON that
        // arrives.
        Assert.Equal("""{"Correct":1,"AnswerSpeed":2.5}""", answered.ToJsonString());
    }

    [Fact]
    public async Task A_full_batch_goes_up_at_once_and_every_event_is_kept_in_the_local_log()
    {
        using var client = Client();
        await client.Settle(Account.Create(ServiceFixture.NewName(), null, null));
        var analytics = new ServiceAnalytics(client.Platform, LogFile);

        analytics.SetUserProperty("Environment", "Production");
        // The user property above takes one place in the batch, so BatchSize - 1 events fill it
        // exactly. The fake clock is not advanced in this test, which rules out the timer as the
        // cause of the sending.
        for (var i = 0; i < ServiceAnalytics.BatchSize - 1; i++) analytics.LogEvent("RoundStarted");
        await client.Until(() => analytics.Waiting == 0, "the full batch to go up without waiting for the timer");

        Assert.Equal(ServiceAnalytics.BatchSize, (await Received(client)).Count);
        var lines = File.ReadAllLines(LogFile).Select(l => JsonNode.Parse(l)!).ToList();
        Assert.Equal(ServiceAnalytics.BatchSize, lines.Count);
        Assert.Equal("Environment", (string?)lines[0]["userProperty"]);
        Assert.All(lines.Skip(1), l => Assert.Equal("RoundStarted", (string?)l["name"]));
    }

    [Fact]
    public async Task An_event_the_service_refuses_for_its_content_is_dropped_and_the_others_still_go_up()
    {
        using var client = Client();
        await client.Settle(Account.Create(ServiceFixture.NewName(), null, null));
        var analytics = new ServiceAnalytics(client.Platform, LogFile);

        // The 9000 characters make the service refuse this event. It shares its name with the next
        // one, so the content is the sole difference between them.
        analytics.LogEvent("GameInvite", AnalyticsParameter.Of("Action", new string('x', 9000)));
        analytics.LogEvent("GameInvite", AnalyticsParameter.Of("Action", "inviteSent"));
        analytics.Flush();
        // Waiting reaches 0 although one event was refused, so a refused event leaves the queue
        // and does not hold up the rest.
        await client.Until(() => analytics.Waiting == 0, "the batch to be done with");

        var received = Assert.Single(await Received(client));
        Assert.Contains("inviteSent", received.Data);
        Assert.Contains(client.Log.Warnings, w => w.StartsWith("Analytics: the service refused GameInvite", StringComparison.Ordinal));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_makes_the_service_unavailable_with_its_reason()
    {
        using var client = Client();
        // An ordinary file now occupies the name that the log path below uses as a directory, so
        // the log cannot be created there.
        File.WriteAllText(Path.Combine(folder, "taken"), "");

        var analytics = new ServiceAnalytics(client.Platform, Path.Combine(folder, "taken", "analytics.log"));

        Assert.False(analytics.IsAvailable);
        Assert.StartsWith("LogFileUnavailable", analytics.Status);
    }

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }
}
