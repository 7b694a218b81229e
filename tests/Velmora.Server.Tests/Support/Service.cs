using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Velmora.Server.Tests.Support;

/// <summary>
/// The real service on a free loopback port with its own SQLite file and a fake clock, plus
/// helpers that do what a player's client does.
/// </summary>
public sealed class Service : IAsyncDisposable
{
    private Service(RunningVelmoraServer server, FakeTimeProvider time)
    {
        Server = server;
        Time = time;
    }

    public RunningVelmoraServer Server { get; }
    public FakeTimeProvider Time { get; }

    public static readonly DateTimeOffset Start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>Serves the real content folder (the default is <see cref="TestContent"/>).</summary>
    public static void RealContent(VelmoraServerOptions options) => options.Content = null;

    /// <param name="settings">Settings by key, e.g. ("Maintenance:Enabled", "true").</param>
    public static async Task<Service> Run(Action<VelmoraServerOptions>? configure = null, params (string Key, string Value)[] settings)
    {
        var time = new FakeTimeProvider(Start);
        var options = new VelmoraServerOptions { TimeProvider = time, Content = new TestContent() };
        // a fast hash keeps the tests quick; the slow default has its own test
        options.Settings["Accounts:PasswordHashIterations"] = "1000";
        foreach (var (key, value) in settings) options.Settings[key] = value;
        configure?.Invoke(options);
        return new Service(await VelmoraServer.StartAsync(options), time);
    }

    public T Get<T>() where T : notnull => Server.Services.GetRequiredService<T>();

    public Task<WireClient> Connect() => WireClient.Connect(Server.SocketAddress);

    /// <summary>A new socket with the handshake done.</summary>
    public async Task<WireClient> Open(string? authToken = null)
    {
        var client = await Connect();
        await client.Handshake(authToken);
        return client;
    }

    /// <summary>A new socket signed in as a newly registered player; the registration's answer.</summary>
    public async Task<(WireClient Client, JsonObject Registration)> NewPlayer(string? userName = null, string password = "secret-1")
    {
        var client = await Open();
        var answer = await client.Ask(".RegistrationRequest", new JsonObject
        {
            ["userName"] = userName ?? "player-" + Guid.NewGuid().ToString("N")[..8], ["password"] = password, ["displayName"] = userName ?? "Someone",
        });
        Assert.Null(answer["error"]);
        return (client, answer);
    }

    public ValueTask DisposeAsync() => Server.DisposeAsync();
}
