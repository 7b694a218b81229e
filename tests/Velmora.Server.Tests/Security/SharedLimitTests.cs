/*
 * Runs two server nodes on one database, SQLite or PostgreSQL, and sends requests to both at once
 * to see that a limit is counted in common. Failed logins, new accounts, battles and uploads are
 * tested in the same shape: spread the work over the nodes, send it with Task.WhenAll, then count
 * the answers. For accounts, battles and uploads the successes must equal the limit exactly, so a
 * limit kept per node fails, and so does one that refuses too early.
 */
using System.Net;
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Files;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Security;

/// <summary>Limits on a player or an address hold for the whole service: several nodes, and requests sent at once.</summary>
public class SharedLimitTests
{
    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task Guesses_at_one_name_spread_over_two_nodes_are_held_to_one_limit(string kind)
    {
        // Declared before the nodes, so it is disposed after them: await using disposes in reverse
        // order.
        await using var database = await ServiceDatabase.Create(kind);
        // a slow hash keeps each guess in flight while the others arrive
        (string, string)[] settings = [("Accounts:MaxFailedLoginsPerName", "3"), ("Accounts:PasswordHashIterations", "100000")];
        await using var first = await database.Start(settings);
        await using var second = await database.Start(settings);
        var name = "kim-" + Guid.NewGuid().ToString("N")[..6];
        await first.NewPlayer(name, "right");
        // Even numbers go to the first node and odd ones to the second, six sockets each. If each
        // node counted for itself, three guesses on each, six in all, could be tried.
        var clients = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => (i % 2 == 0 ? first : second).Open()));
        try
        {
            var answers = await Task.WhenAll(clients.Select(c =>
                c.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = name, ["password"] = "wrong" })));

            var tried = answers.Count(a => a.Error() == """{"DETAILS":"UNRECOGNISED"}""");
            Assert.True(tried <= 3, $"{tried} guesses were tried against a limit of 3");
            Assert.Contains(answers, a => a.Error() == """{"DETAILS":"LOCKED"}""");
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task Accounts_made_from_one_network_on_two_nodes_at_once_are_held_to_one_limit(string kind)
    {
        await using var database = await ServiceDatabase.Create(kind);
        (string, string)[] settings = [("Limits:TrustForwardedHeaders", "true"), ("Accounts:MaxNewAccountsPerAddressPerHour", "4")];
        await using var first = await database.Start(settings);
        await using var second = await database.Start(settings);
        // Each socket names the same client address, and forwarded headers are trusted, so the
        // twelve registrations count against one address on both nodes.
        var clients = await Task.WhenAll(Enumerable.Range(0, 12).Select(i =>
            WireClient.Connect((i % 2 == 0 ? first : second).Server.SocketAddress, "203.0.113.9")));
        try
        {
            var run = Guid.NewGuid().ToString("N")[..6];
            var answers = await Task.WhenAll(clients.Select((c, i) =>
                c.Ask(".RegistrationRequest", new JsonObject { ["userName"] = $"rush{i}-{run}", ["password"] = "pw" })));

            // Four successes and eight refusals account for all twelve requests, so no
            // registration may end in some other error. Counting per node would give eight
            // successes.
            Assert.Equal(4, answers.Count(a => a.Error() is null));
            Assert.Equal(8, answers.Count(a => a.Error() == """{"DETAILS":"TOO_MANY_ACCOUNTS"}"""));
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task Battles_started_at_once_on_many_sockets_and_two_nodes_stop_at_the_daily_limit(string kind)
    {
        await using var database = await ServiceDatabase.Create(kind);
        await using var first = await database.Start();
        await using var second = await database.Start();
        await using var ann = await first.NewGamer("ann");
        await using var ben = await second.NewGamer("ben");
        // The limit is read from the game content and not set by the test, so the number of
        // requests below has to follow from it.
        var perDay = BattleContentFixture.Library.GameRules.MaxChallengesPerDay;
        var sockets = new List<Gamer> { ann };
        // Eleven more sessions of ann join her first one. With the alternation, each node ends up
        // with six of the twelve sockets.
        for (var i = 1; i < 12; i++) sockets.Add(await (i % 2 == 0 ? first : second).SecondSession(ann));
        try
        {
            // a few more requests than the day allows, three on each socket, all sockets at once
            var answers = await Task.WhenAll(sockets.Select(async s =>
            {
                var mine = new List<JsonObject>();
                // Integer division plus one always gives a total above perDay + 6. With a limit of
                // 20, for example, it is 26 / 12 + 1 = 3 invitations per socket, 36 in all. A
                // socket waits for each answer before its next invitation, so the overlap comes
                // from the sockets running side by side.
                for (var n = 0; n < (perDay + 6) / sockets.Count + 1; n++) mine.Add(await s.Invite(ben.Id));
                return mine;
            }));

            var all = answers.SelectMany(a => a).ToList();
            Assert.Equal(perDay, all.Count(a => a.Error() is null));
            Assert.All(all.Where(a => a.Error() is not null), a => Assert.Equal("""{"challenge":"maxAmountOfChallengesInTimeFrameReached"}""", a.Error()));
        }
        finally
        {
            // The first entry is ann herself, whom her own await using disposes.
            foreach (var s in sockets.Skip(1)) await s.DisposeAsync();
        }
    }

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task Uploads_sent_at_once_to_two_nodes_stop_at_the_daily_limit(string kind)
    {
        await using var database = await ServiceDatabase.Create(kind);
        await using var first = await database.Start(("Files:MaxUploadsPerDay", "3"));
        await using var second = await database.Start(("Files:MaxUploadsPerDay", "3"));
        await using var ann = await first.NewGamer("ann");
        var addresses = new List<string>();
        // All eight addresses are fetched before the first upload, so the limit has to hold when
        // the picture is posted and not only when an address is given out.
        for (var i = 0; i < 8; i++) addresses.Add(await ann.UploadAddress());
        // every node takes every address: half of them go to the other node
        var spread = addresses.Select((a, i) => i % 2 == 0 ? a : a.Replace(first.Server.BaseAddress.ToString(), second.Server.BaseAddress.ToString(),
            StringComparison.Ordinal)).ToList();
        var picture = Pictures.Png();

        var answers = await Task.WhenAll(spread.Select(a => UploadSteps.Post(a, picture)));

        Assert.Equal(3, answers.Count(a => a == HttpStatusCode.OK));
        // One millisecond before Service.Start, so an upload stamped at exactly that moment is
        // counted whether or not CountSince includes its bound.
        var since = Service.Start.ToUnixTimeMilliseconds() - 1;
        // The store has to agree with the answers: a refused upload must leave no counted record
        // behind.
        Assert.Equal(3, await first.Server.Store.Uploads.CountSince(ann.Id, since, CancellationToken.None));
    }
}
