/*
 * Starts a node on a test database and takes its connections away in two ways: one transaction
 * holds a pool of a single connection, or the server refuses the database and cuts its sessions.
 * Both tests send the same request through Details, which times the answer, and check the error
 * code, the delay and that a request is served once connections are back. The theory works on
 * connection strings alone and checks which settings Tuned fills in. xUnit runs InitializeAsync
 * before and DisposeAsync after each test case.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Velmora.Server.Store;
using Velmora.Server.Tests.Store;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Transport;

/// <summary>A node whose database gives it no connection answers at once with an error the client can act on, never by hanging.</summary>
public sealed class StorePoolTests : IAsyncLifetime
{
    private readonly TestDatabase database = new();

    public Task InitializeAsync() => database.Create();

    public Task DisposeAsync() => database.Drop();

    /// <summary>
    /// The time covers the whole round trip as the client sees it, so waiting for a connection
    /// inside the node counts.
    /// </summary>
    private static async Task<(JsonObject Answer, TimeSpan Took)> Details(WireClient client)
    {
        var clock = Stopwatch.StartNew();
        var answer = await client.Ask(".AccountDetailsRequest");
        return (answer, clock.Elapsed);
    }

    [Fact]
    public async Task A_request_that_finds_every_pooled_connection_busy_is_answered_UNAVAILABLE_after_the_time_out_and_served_once_one_is_free()
    {
        var logs = new CapturedLogs();
        // With one connection and a one-second wait, a single held transaction is enough to make
        // the next request run into the time-out.
        await using var node = await Service.Run(o =>
        {
            o.PostgresConnectionString = database.ConnectionString;
            o.ConfigureServices = s => s.AddSingleton<ILoggerProvider>(logs);
        }, ("Store:MaxConnections", "1"), ("Store:ConnectionTimeoutSeconds", "1"));
        var (client, _) = await node.NewPlayer();
        await using var _c = client;
        var release = new TaskCompletionSource();
        // holding tells the test that the transaction has its connection; release lets the
        // transaction end.
        var holding = new TaskCompletionSource();
        // a long transaction holds the node's only connection
        var held = node.Server.Store.InTransaction(async (scope, ct) =>
        {
            // The value read does not matter: the statement proves that the transaction has a
            // working connection before holding is set.
            await scope.Flags.Get("anything", ct);
            holding.SetResult();
            await release.Task;
            return 0;
        }, CancellationToken.None);
        // Without this wait the request could take the connection first and be served.
        await holding.Task;

        var (refused, took) = await Details(client);
        // The transaction ends only after this signal, so awaiting held before it would never
        // return.
        release.SetResult();
        await held;
        var (served, _) = await Details(client);

        Assert.Equal(StoreUnavailableException.Code, (string?)refused["error"]?["service"]);
        // The lower bound shows that the request waited for a connection, with a little slack
        // below the one second; the upper bound catches a hang.
        Assert.InRange(took, TimeSpan.FromSeconds(0.9), TimeSpan.FromSeconds(5));
        Assert.Null(served["error"]);
        // the operator reads what to change
        Assert.Contains(logs.Lines, l => l.Contains("Store:MaxConnections"));
    }

    [Fact]
    public async Task A_database_that_refuses_new_connections_is_answered_UNAVAILABLE_at_once()
    {
        // The time-out is far above the five seconds allowed below, so a quick answer cannot come
        // from the time-out running out.
        await using var node = await Service.Run(o => o.PostgresConnectionString = database.ConnectionString, ("Store:ConnectionTimeoutSeconds", "30"));
        var (client, _) = await node.NewPlayer();
        await using var _c = client;
        var name = new NpgsqlConnectionStringBuilder(database.ConnectionString).Database!;
        // This session has to be on another database, because PostgreSQL does not let a session
        // disallow connections to the one it is using.
        await using var admin = new NpgsqlConnection(TestDatabase.Server);
        await admin.OpenAsync();
        try
        {
            // the node's pooled connections go, and new ones are refused
            await admin.ExecuteAsync($"ALTER DATABASE {name} ALLOW_CONNECTIONS false");
            // New connections are refused before the old ones are cut, or the pool could reconnect
            // in between. The second argument waits up to 5000 ms for each backend to end.
            await admin.ExecuteAsync("SELECT pg_terminate_backend(pid, 5000) FROM pg_stat_activity WHERE datname = @name AND pid <> pg_backend_pid()",
                new { name });
            // All is true for an empty list, so the first request is always sent; the loop then
            // stops at the first UNAVAILABLE, or after five answers.
            var answers = new List<(JsonObject Answer, TimeSpan Took)>();
            // a connection that was cut shows on its first use; after it, every request needs a new one
            for (var i = 0; i < 5 && answers.All(a => (string?)a.Answer["error"]?["service"] != StoreUnavailableException.Code); i++)
                answers.Add(await Details(client));

            Assert.Equal(StoreUnavailableException.Code, (string?)answers[^1].Answer["error"]?["service"]);
            Assert.All(answers, a => Assert.True(a.Took < TimeSpan.FromSeconds(5), $"answered after {a.Took}"));
        }
        finally
        {
            // Runs even when an assertion fails; the request below needs the database to accept
            // connections again.
            await admin.ExecuteAsync($"ALTER DATABASE {name} ALLOW_CONNECTIONS true");
        }
        Assert.Null((await Details(client)).Answer["error"]);
    }
    /// <summary>
    /// The first case shows the values filled in, the second that explicit values win, and the
    /// third that the spelling without spaces counts as given while the other setting is still
    /// filled in.
    /// </summary>
    [Theory]
    [InlineData("Host=db", 64, true)]
    [InlineData("Host=db;Max Auto Prepare=0;No Reset On Close=false", 0, false)]
    [InlineData("Host=db;maxautoprepare=5", 5, true)]
    public void The_store_prepares_its_statements_and_skips_the_reset_unless_the_connection_string_says_otherwise(string given, int prepared,
        bool noReset)
    {
        var tuned = new NpgsqlConnectionStringBuilder(Velmora.Server.Store.Postgres.PostgresStore.Tuned(given));

        Assert.Equal((prepared, noReset, "db"), (tuned.MaxAutoPrepare, tuned.NoResetOnClose, tuned.Host));
    }
}
