using System.Text.Json.Nodes;
using Velmora.Server;
using Velmora.Server.Content;
using Account = GameSparksKovel.Extendable.User;

namespace Velmora.Client.Tests.Support;

/// <summary>
/// The real game service, in process on a free loopback port with its own SQLite file, plus a
/// second one that serves the preview stage. Shared by the tests of the client singletons'
/// collection; every test signs up its own players.
/// </summary>
public sealed class ServiceFixture : IAsyncLifetime
{
    public RunningVelmoraServer Service { get; private set; } = null!;
    public RunningVelmoraServer Preview { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Service = await VelmoraServer.StartAsync(new VelmoraServerOptions { Content = Content() });
        var preview = new VelmoraServerOptions { Content = Content() };
        preview.Settings["Preview"] = "true";
        Preview = await VelmoraServer.StartAsync(preview);
    }

    public async Task DisposeAsync()
    {
        await Service.DisposeAsync();
        await Preview.DisposeAsync();
    }

    /// <summary>The little content the session tests touch.</summary>
    public static IGameContent Content() => new SessionContent();

    /// <summary>A user name no other test uses.</summary>
    /// <summary>A client connected to the service and signed in as a newly registered player.</summary>
    public async Task<ClientHarness> SignedIn()
    {
        var client = new ClientHarness();
        client.ConnectTo(Service.SocketAddress);
        await client.Settle(Account.Create(NewName(), null, null));
        return client;
    }

    public static string NewName(string prefix = "p") => prefix + Guid.NewGuid().ToString("N")[..10];

    /// <summary>The little content the session tests touch: languages and the remote configuration.</summary>
    private sealed class SessionContent : IGameContent
    {
        public IReadOnlyList<string> Languages { get; } = ["en", "de"];
        public string DefaultLanguage => "en";
        public string Source => "client session tests";

        public JsonObject RemoteConfigFor(string? language) => new()
        {
            ["maxOpenChallenges"] = 10,
            ["challengeForfeitTimeInHours"] = 48.5,
            ["powerUps"] = new JsonObject { ["types"] = new JsonArray("FiftyFifty", "Freeze") },
        };
    }
}
