/*
 * Sends analytics events through a player's connection and checks what is stored, what the
 * operator's summary command prints, how the daily limit answers and what the retention removes.
 * Tests that need the data outside the service give it a temporary folder, so that a second reader
 * or writer can open the same store there. Days pass only by advancing the service's clock, which
 * starts at Service.Start and stamps the events.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Server.Settings;
using Velmora.Server.Store;
using Velmora.Server.Operator;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Analytics;

public class AnalyticsTests
{
    [Fact]
    public async Task Events_are_kept_with_player_and_time_and_summarised_per_day_and_key()
    {
        // The store has to lie in a folder because Summary opens it by path while the service is
        // still running.
        var folder = Directory.CreateTempSubdirectory("velmora-analytics-").FullName;
        try
        {
            await using var service = await Service.Run(o => o.DataDirectory = folder);
            var (client, registration) = await service.NewPlayer();
            await using var _c = client;
            var playerId = (string)registration["userId"]!;

            Assert.Null((await Send(client, "MatchStarted", new JsonObject { ["Method"] = "pickup" }, start: true)).Error());
            Assert.Null((await Send(client, "MatchStarted")).Error());
            service.Time.Advance(TimeSpan.FromDays(1));
            Assert.Null((await Send(client, "GameInvite", new JsonObject { ["Action"] = "inviteSent" })).Error());
            // An event without a body is accepted and stored under an empty key, which the summary
            // prints as "(none)".
            Assert.Null((await client.Ask(".AnalyticsRequest")).Error());
            // The data of 9000 characters and the key of 101 are each refused with the name of the
            // field at fault, and neither leaves a row behind, as the four keys below show.
            Assert.Equal("{\"data\":\"TOO_LARGE\"}", (await Send(client, "Big", new JsonObject { ["blob"] = new string('x', 9000) })).Error());
            Assert.Equal("{\"key\":\"TOO_LARGE\"}", (await Send(client, new string('k', 101))).Error());

            var stored = await service.Server.Store.Analytics.OfPlayer(playerId, 10, CancellationToken.None);
            // Sorting makes the comparison independent of the order in which the store returns
            // events; the empty key sorts first.
            Assert.Equal(["", "GameInvite", "MatchStarted", "MatchStarted"], stored.Select(e => e.Key).Order());
            // Two MatchStarted events exist, and only the first was sent with data, which is what
            // singles it out.
            var started = Assert.Single(stored, e => e.Data is not null && e.Key == "MatchStarted");
            Assert.Equal("""{"Method":"pickup"}""", started.Data);
            Assert.True(started.Start);
            Assert.False(started.End);
            Assert.Equal(Service.Start.ToUnixTimeMilliseconds(), started.CreatedAt);
            Assert.Equal(Service.Start.AddDays(1).ToUnixTimeMilliseconds(), Assert.Single(stored, e => e.Key == "GameInvite").CreatedAt);

            // The first day holds two MatchStarted events. The clock then moved one day, so
            // GameInvite and the event without a key are counted under 2026-03-02.
            var all = await Summary(folder, "--since", "2026-03-01");
            Assert.Contains(all, l => Words(l) is ["2026-03-01", "MatchStarted", "2"]);
            Assert.Contains(all, l => Words(l) is ["2026-03-02", "GameInvite", "1"]);
            Assert.Contains(all, l => Words(l) is ["2026-03-02", "(none)", "1"]);
            Assert.Contains(all, l => Words(l) is ["total", "MatchStarted", "2"]);

            // The option is given in its "=" form here and as two arguments above. The start day
            // itself is included, and events before it drop out of the totals too, since
            // MatchStarted appears nowhere.
            var later = await Summary(folder, "--since=2026-03-02");
            Assert.DoesNotContain(later, l => l.Contains("MatchStarted"));
            Assert.Contains(later, l => Words(l) is ["2026-03-02", "GameInvite", "1"]);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { /* a pooled connection may still hold the file */ }
        }
    }

    [Fact]
    public async Task A_player_reports_at_most_the_daily_number_of_events()
    {
        await using var service = await Service.Run(null, ("Analytics:MaxEventsPerPlayerPerDay", "3"));
        var (client, _) = await service.NewPlayer();
        await using var _c = client;

        for (var i = 0; i < 3; i++) Assert.Null((await Send(client, "RoundStarted")).Error());
        // With a limit of three, the fourth event of the day is refused, and one day later the
        // same event is accepted again.
        Assert.Equal("{\"session\":\"TOO_MANY_REQUESTS\"}", (await Send(client, "RoundStarted")).Error());
        service.Time.Advance(TimeSpan.FromDays(1));
        Assert.Null((await Send(client, "RoundStarted")).Error());
    }

    [Fact]
    public async Task Events_past_the_retention_are_removed_when_the_service_starts()
    {
        var folder = Directory.CreateTempSubdirectory("velmora-analytics-").FullName;
        try
        {
            // The store is filled and disposed before the service starts, so that the old event is
            // already there when the service cleans up at its start.
            await using (var store = await StoreFactory.Open(new StoreSettings { DataDirectory = folder }, NullLoggerFactory.Instance, CancellationToken.None))
            {
                await store.Accounts.Create(new AccountRecord { Id = "p1", DisplayName = "P", PromoCode = "ABCDEF" }, "{}", CancellationToken.None);
                // Against a retention of 365 days, the event aged 400 days must go and the one
                // aged 10 must stay.
                foreach (var (id, age) in new[] { ("old", 400), ("recent", 10) })
                    await store.Analytics.Add(new AnalyticsEventRecord
                    {
                        Id = id, PlayerId = "p1", Key = "RoundStarted", CreatedAt = Service.Start.AddDays(-age).ToUnixTimeMilliseconds(),
                    }, CancellationToken.None);
            }

            await using var service = await Service.Run(o => o.DataDirectory = folder, ("Analytics:RetentionDays", "365"));

            // The check is repeated until it holds, because the removal need not be finished when
            // Run returns.
            await Eventually.True(async () =>
                (await service.Server.Store.Analytics.OfPlayer("p1", 10, CancellationToken.None)).Select(e => e.Id).SequenceEqual(["recent"]));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { /* a pooled connection may still hold the file */ }
        }
    }

    /// <summary>
    /// The start flag is sent as true or as null, never as false; missing data is likewise sent as
    /// null.
    /// </summary>
    private static Task<JsonObject> Send(WireClient client, string key, JsonObject? data = null, bool start = false) =>
        client.Ask(".AnalyticsRequest", new JsonObject { ["key"] = key, ["data"] = data, ["start"] = start ? true : null });

    /// <summary>
    /// Runs the command in-process and requires exit code 0. Its error output is discarded, so a
    /// failure shows up here only as a different exit code.
    /// </summary>
    private static async Task<string[]> Summary(string folder, params string[] since)
    {
        var output = new StringWriter();
        Assert.Equal(0, await OperatorCommands.Run(["analytics", "summary", .. since, $"--Store:DataDirectory={folder}"], output, TextWriter.Null));
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Dropping empty pieces makes the result independent of column padding: "total   MatchStarted
    /// 2" becomes three words that a list pattern can match.
    /// </summary>
    private static string[] Words(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
