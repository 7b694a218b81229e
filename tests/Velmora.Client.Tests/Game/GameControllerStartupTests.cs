/*
 * Runs single start-up steps of the game controller against a real service in this process, whose
 * content is StartupContent. Each test case starts its own service in InitializeAsync and stops it
 * in DisposeAsync, so switching one to maintenance does not touch another test's service. SignedIn
 * gives a connected client with a new player; a test then settles one Perform step and reads what
 * it left in the controller or in the static battle settings.
 */
using System.Text.Json.Nodes;
using Velmora.Client.Game;
using Velmora.Client.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Velmora.Server;
using Velmora.Server.Operator;
using Velmora.Server.Content;
using Account = GameSparksKovel.Extendable.User;
using BattleModel = Velmora.Client.Battle.Battle;
using ServerClock = Velmora.Client.Battle.Clock;

namespace Velmora.Client.Tests.Game;

/// <summary>The start-up steps against a service whose configuration the test chooses.</summary>
[Collection(ClientSingletons.Name)]
public sealed class GameControllerStartupTests : IAsyncLifetime
{
    private RunningVelmoraServer service = null!;

    public async Task InitializeAsync() => service = await VelmoraServer.StartAsync(new VelmoraServerOptions { Content = new StartupContent() });

    public async Task DisposeAsync() => await service.DisposeAsync();

    /// <summary>
    /// The order matters: the harness installs the session, ConnectTo gives it the service address,
    /// and only then can the account be created. The caller owns the client and must dispose it.
    /// </summary>
    private async Task<ClientHarness> SignedIn(string deviceLanguage = "en")
    {
        var client = new ClientHarness(device: new FakeDevice { Language = deviceLanguage });
        client.ConnectTo(service.SocketAddress);
        await client.Settle(Account.Create(ServiceFixture.NewName(), null, null));
        return client;
    }

    [Theory]
    [InlineData("de", "de")]     // offered, though not the first language
    [InlineData("en", "en")]
    [InlineData("fr", "en")]     // not offered: the service's first language
    public async Task The_question_language_is_the_devices_when_offered_else_the_first_offered(string device, string chosen)
    {
        using var client = await SignedIn(device);

        await client.Settle(GameController.instance.PerformLanguageSetup());

        Assert.Equal(chosen, GameController.instance.language);
    }

    [Fact]
    public async Task The_match_limit_is_the_configured_number_cut_to_a_whole_one()
    {
        using var client = await SignedIn();

        await client.Settle(GameController.instance.PerformMatchLimitSetup());

        // The content offers 4.9, which is cut to 4; rounding would give 5.
        Assert.Equal(4, GameController.instance.maxOpenChallenges);
    }

    [Fact]
    public async Task The_forfeit_time_and_the_servers_clock_come_from_the_service()
    {
        using var client = await SignedIn();
        // Starts about 34 hours off, so the range check below passes only if the step has replaced
        // the offset. Client and service share one machine's time, so the true offset is close to
        // zero.
        ServerClock.ServerClock = new ServerClock { offsetInMilliseconds = 123_456_789 };

        await client.Settle(GameController.instance.PerformMatchExpirySetup());

        Assert.Equal(36.5, BattleModel.forfeitTimeInHours);
        Assert.InRange(ServerClock.ServerClock.offsetInMilliseconds, -5_000, 5_000);
        // Puts the value back to 48 hours, because it is set on the type and not on an object of
        // this test.
        BattleModel.forfeitTimeInHours = 48;
    }

    [Fact]
    public async Task A_service_in_maintenance_fails_the_start_up_with_its_maintenance_alert()
    {
        // Signing in comes before the switch is set, while the service still accepts the new
        // account.
        using var client = await SignedIn();
        var maintenance = new List<Exception>();
        GameSparksKovel.Config.Config.maintenance += maintenance.Add;
        // The switch is written to the store, then the running service is told to read it again,
        // so the next request already meets the maintenance state.
        await MaintenanceSwitch.Set(service.Store, true, "back soon", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), default);
        await service.Services.GetRequiredService<MaintenanceSwitch>().Refresh(default);

        var error = await client.Rejection(GameController.instance.PerformMatchExpirySetup());

        Assert.Contains("MAINTENANCE", error.Message);
        // both of the step's requests are refused; the step fails with whichever answer comes first, and the
        // server-time answer raises the maintenance event when it arrives, which may be a moment later
        await client.Until(() => maintenance.Count > 0, "the maintenance event");
        Assert.Contains("MAINTENANCE", Assert.Single(maintenance).Message);
    }

    [Fact]
    public async Task The_listener_step_installs_the_controllers_handlers_once()
    {
        using var client = await SignedIn();
        var controller = GameController.instance;

        await client.Settle(controller.PerformListenerSetup());

        Assert.True(controller.listenersActive);
        Assert.NotNull(GameSparksKovel.Challenge.challengeListChange);
        Assert.NotNull(GameSparksKovel.ServerManager.Adapter.scriptMessageReceived);
        // The handler hangs on the type, so it is removed here to keep this controller from
        // hearing later challenge changes.
        GameSparksKovel.Challenge.challengeListChange = null;
    }

    /// <summary>
    /// The fractions are chosen to be telling: 4.9 shows the cut to a whole number, and 36.5
    /// differs from the 48 hours used elsewhere. The language argument is ignored, so each language
    /// gets the same configuration.
    /// </summary>
    private sealed class StartupContent : IGameContent
    {
        public IReadOnlyList<string> Languages { get; } = ["en", "de"];
        public string DefaultLanguage => "en";
        public string Source => "start-up tests";

        public JsonObject RemoteConfigFor(string? language) => new()
        {
            ["maxOpenChallenges"] = 4.9,
            ["challengeForfeitTimeInHours"] = 36.5,
        };
    }
}
