using System.Text.Json.Nodes;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Velmora.Protocol.Messages;
using Velmora.Server.Tests.Store;
using Velmora.Server.Tests.Support;
using Velmora.Server.Transport;

namespace Velmora.Server.Tests.Transport;

/// <summary>
/// Tests of nodes of one service on one PostgreSQL database: every test gets a fresh database, nodes with the
/// packaged battle content, and the looks at what the nodes and their players see of the messages between them.
/// </summary>
public abstract class NodesOnOneDatabase : IAsyncLifetime
{
    private readonly TestDatabase database = new();

    protected string ConnectionString => database.ConnectionString;

    public Task InitializeAsync() => database.Create();

    public Task DisposeAsync() => database.Drop();

    private protected Task<Service> Node(PostgresPushOptions? push = null, ReconnectLog? log = null) => Service.Run(o =>
    {
        BattleContentFixture.Use(o);
        o.PostgresConnectionString = database.ConnectionString;
        o.ConfigureServices = s =>
        {
            if (push is not null) s.AddSingleton(push);
            if (log is not null) s.AddSingleton<ILoggerProvider>(log);
        };
    });

    private protected static Task<bool> TerminateListener(NpgsqlConnection admin, string listener) =>
        // waits until the backend is gone (up to 5 s)
        admin.ExecuteScalarAsync<bool>(
            "SELECT bool_and(pg_terminate_backend(pid, 5000)) FROM pg_stat_activity WHERE application_name = @listener", new { listener });

    private protected static Task<int> Listening(NpgsqlConnection admin, string listener) =>
        admin.ExecuteScalarAsync<int>("SELECT count(*) FROM pg_stat_activity WHERE application_name = @listener", new { listener });

    private protected static ScriptMessage Probe(string code, JsonObject? data = null) =>
        new() { ExtCode = code, Data = data ?? [], MessageId = Guid.NewGuid().ToString("N") };

    /// <summary>
    /// Pushes a closing probe on <paramref name="node"/> and collects the client's messages up to it: since one
    /// player's messages keep their order, whatever was pushed before on that node came before it.
    /// </summary>
    private protected static async Task<List<JsonObject>> UpTo(Service node, Gamer gamer)
    {
        var end = "end-" + Guid.NewGuid().ToString("N")[..8];
        await node.Get<IMessagePush>().Push(gamer.Id, Probe(end), CancellationToken.None);
        var seen = new List<JsonObject>(gamer.Backlog);
        gamer.Backlog.Clear();
        while (true)
        {
            var message = await gamer.Client.NextUnmatched();
            if ((string?)message["extCode"] == end) return seen;
            seen.Add(message);
        }
    }
}
