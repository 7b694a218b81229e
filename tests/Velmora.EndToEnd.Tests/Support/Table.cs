using Microsoft.Extensions.Time.Testing;
using Velmora.Client.Util;
using Velmora.Server;

namespace Velmora.EndToEnd.Tests.Support;

/// <summary>
/// A fresh game service on 127.0.0.1 with a clock the test moves, and the players at it. The test's loop
/// is <see cref="Until"/>: it drains every player's main-thread queue in turn (each with its own state in
/// place) until what the test waits for holds.
/// </summary>
public sealed class Table : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly List<Player> players = [];

    private Table(RunningVelmoraServer service, FakeTimeProvider clock)
    {
        Service = service;
        Clock = clock;
    }

    public RunningVelmoraServer Service { get; }

    /// <summary>The service's clock: moving it is what lets forfeit times pass.</summary>
    public FakeTimeProvider Clock { get; }

    /// <summary>A fresh service; <paramref name="settings"/> by their configuration keys ("Players:StartingPowerUps:0").</summary>
    public static async Task<Table> Open(IReadOnlyDictionary<string, string>? settings = null)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var options = new VelmoraServerOptions { TimeProvider = clock };
        foreach (var (key, value) in settings ?? new Dictionary<string, string>()) options.Settings[key] = value;
        var service = await VelmoraServer.StartAsync(options);
        return new Table(service, clock);
    }

    /// <summary>
    /// A new player, signed up, signed in and (unless asked not to) through the game's start-up; with
    /// <paramref name="textsLanguage"/> its device speaks that language and it downloads the real texts.
    /// </summary>
    public async Task<Player> SeatPlayer(string name, bool startUp = true, string? textsLanguage = null)
    {
        var player = new Player(name + Guid.NewGuid().ToString("N")[..6], Service.SocketAddress, textsLanguage) { TimePasses = Pass };
        players.Add(player);
        await Until(() => player.Available, player.Name + "'s session");
        await Settle(player, player.SignUp());
        player.Identify();
        if (startUp) await Settle(player, player.StartUp());
        return player;
    }

    /// <summary>
    /// Time passes for everyone at the table: the service's clock moves on, and each player's client, whose own
    /// device would have lived through it too, keeps its idea of the service's time.
    /// </summary>
    public void Pass(TimeSpan time)
    {
        Clock.Advance(time);
        foreach (var player in players)
            player.Do(() => Velmora.Client.Battle.Clock.ServerClock.offsetInMilliseconds += (long)time.TotalMilliseconds);
    }

    public async Task Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            foreach (var player in players) player.Pump();
            if (condition()) return;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("Waited in vain for " + what + Environment.NewLine + string.Join(Environment.NewLine,
                    players.Select(p => p.Name + " errors: " + string.Join(" | ", p.Log.Errors.TakeLast(5))
                        + Environment.NewLine + "  messages: " + string.Join(" | ", p.Log.Warnings.Where(w => w.StartsWith("Message: ", StringComparison.Ordinal)).TakeLast(4)))));
            await Task.Delay(2);
        }
    }

    public async Task Settle(Player player, Promise promise)
    {
        await Until(() => !promise.IsPending, player.Name + "'s answer");
        if (promise.Error is { } error) throw new InvalidOperationException(player.Name + ": " + error.Message, error);
    }

    public async Task<T> Settle<T>(Player player, Promise<T> promise)
    {
        await Until(() => !promise.IsPending, player.Name + "'s answer");
        if (promise.Error is { } error) throw new InvalidOperationException(player.Name + ": " + error.Message, error);
        return promise.Value;
    }

    public async Task<Exception> Rejection(Player player, PromiseCore promise)
    {
        await Until(() => !promise.IsPending, player.Name + "'s answer");
        return promise.Error ?? throw new Xunit.Sdk.XunitException(player.Name + "'s promise resolved");
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var player in players) player.Dispose();
        await Service.DisposeAsync();
    }
}
