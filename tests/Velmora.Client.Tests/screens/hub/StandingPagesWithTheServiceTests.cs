/*
 * Plays the hub's standing pages end to end: a headless client signs a new player in to a real
 * service and taps through the navigation bar. xUnit creates a new instance of the class per test,
 * so InitializeAsync starts a separate service for each and DisposeAsync stops it afterwards.
 * Replies arrive in real time while the game runs on its own frames, so the tests wait with Until
 * for a state and only then assert. The client keeps its pages, user and board configuration in
 * statics, which is why the class belongs to the ClientSingletons collection, whose tests do not
 * run in parallel with each other.
 */
using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Screens.Hub;
using Velmora.Client.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Engine.Drawing;
using Velmora.Engine.Input;
using Velmora.Engine.Testing;
using Velmora.Server;

using static Velmora.Client.Tests.Support.ServiceSteps;

namespace Velmora.Client.Tests.Hub;

/// <summary>
/// The hub's leaderboard, inventory and progression pages in the client the host builds, against
/// the real service with its packaged content: a new player opens each page and equips power-ups.
/// </summary>
[Collection(ClientSingletons.Name)]
public sealed class StandingPagesWithTheServiceTests : IAsyncLifetime
{
    private const string Hub = MainMenuScreen.NodeName;
    private const string Pages = Hub + "/" + MainMenuScreen.PagesName + "/Strip/";
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    private RunningVelmoraServer service = null!;

    public async Task InitializeAsync() => service = await VelmoraServer.StartAsync(new VelmoraServerOptions());

    public async Task DisposeAsync() => await service.DisposeAsync();

    [Fact]
    public async Task A_new_player_opens_the_progression_inventory_and_leaderboard_pages_and_equips_the_two_power_ups_the_game_starts_with()
    {
        using var game = HeadlessGame.Start();
        // Disposal runs in reverse order of declaration: the entered session, the host, then the
        // game. The service outlives them all, as it stops in DisposeAsync.
        using var host = Host(game, service.SocketAddress, new MemoryPreferences());
        await SignInNewPlayer(game, ServiceFixture.NewName("Ines "));
        using var entered = host.Session.Enter();

        game.Tap(Hub + "/NavigationBar/ProgressionScreenButton");
        // The page's instance can exist before its topics have arrived, so the wait covers both a
        // missing instance and an empty list.
        await Until(game, () => HUBProgressionFragment.instance?.categoryIds is { Count: > 0 }, "the topics");
        var topics = CategoryMetadata.CategoryIds().Count;
        // Counts only the active nodes, so a spare badge left switched on would fail here as well
        // as a missing one.
        Assert.Equal(topics, HUBProgressionFragment.instance!.topicProgressBase.Count(t => t.Node.ActiveSelf));
        // a new player stands at level 1 everywhere
        Assert.Equal(1, HUBProgressionFragment.instance.avatarProgression.level);

        game.Tap(Hub + "/NavigationBar/InventoryScreenButton");
        var inventory = HUBInventoryFragment.instance!;
        await Until(game, () => inventory.tiles.Count == 5, "the power-up tiles");
        // A power-up the new player cannot equip yet must not react to a tap; the two equipped
        // next are the ones available from the start.
        Assert.False(game.IsTappable(PowerUpToggle("Flash")));
        EquipFiftyFiftyAndFreeze(game);
        Assert.Equal([PowerUpType.FiftyFifty, PowerUpType.Freeze, PowerUpType.Empty],
            inventory.SelectedPowerupController.SelectedPowerupViews.Select(s => s.PowerupType));

        // the service keeps the loadout as the player's equipped power-ups
        var me = ServerManager.currentUser;
        // The reload asks the service for equippedPowerUps again, so the wait ends on what was
        // stored there and not just on what the page shows.
        await Until(game, () => Equipped(me) is ["FiftyFifty", "Freeze"], "the stored loadout", reload: () => me.LoadScriptData(["equippedPowerUps"]));

        game.Tap(Hub + "/NavigationBar/LeaderboardScreenButton");
        var leaderboards = HUBLeaderboardFragment.instance!;
        await Until(game, () => leaderboards.listViewAdapters.Count == LeaderboardConfig.GetConfigCount(), "the boards");
        Assert.Equal(LeaderboardConfig.GetConfig(0)!.title, game.Find<Label>(Pages + "LeaderboardPage/" + HUBLeaderboardFragment.TitlePath).Text);
        Assert.Equal("All players", LeaderboardConfig.GetConfig(0)!.title);
        // nobody has played on this service yet: the board says so
        await Until(game, () => IsOn(game, Pages + "LeaderboardPage/" + HUBLeaderboardFragment.EmptyNotePath), "the empty board's note");
    }

    [Fact]
    public async Task A_player_without_an_entry_sees_the_top_ten_and_a_divider_and_a_team_board_without_a_team_is_empty_with_its_note()
    {
        // twelve players ranked on the overall board before this one arrives
        for (var i = 0; i < 12; i++)
        {
            // Random suffixes keep the ids and promo codes of the twelve accounts distinct. The
            // scores run from 500 down to 489, which gives ranks 1 to 12 without ties.
            var id = "ranked" + Guid.NewGuid().ToString("N")[..8];
            await service.Store.Accounts.Create(new Velmora.Server.Store.AccountRecord
            {
                Id = id, DisplayName = "Ranked " + i, PromoCode = "RANK" + Guid.NewGuid().ToString("N")[..6].ToUpperInvariant(), CreatedAt = 1,
            }, "{}", CancellationToken.None);
            await service.Store.Leaderboards.Set("PlayersOverall", id, 500 - i, CancellationToken.None);
        }
        using var game = HeadlessGame.Start();
        // the first visit's pages were seen on this device: the test is about the boards
        var device = new MemoryPreferences();
        device.SetInt(HUBMatchOverviewFragment.TutorialSeenKey, 1);
        device.SetInt(HUBMatchOverviewFragment.InvitePlayersSeenKey, 1);
        using var host = Host(game, service.SocketAddress, device);
        await SignInNewPlayer(game, ServiceFixture.NewName("Otto "));
        using var entered = host.Session.Enter();

        // a second board within the teams, where a player in no team has no place
        LeaderboardConfig.Setup(Velmora.Client.Util.JsonValue.Parse("""
            {"defaultLeaderboardShortCode": "PlayersOverall", "configurations": [
              {"active": true, "type": "Players", "shortCode": "PlayersOverall", "includeFirst": 50, "includeLast": 0, "entryRadiusAroundMe": 2, "includeFirstAroundMe": 10, "includeLastAroundMe": 0},
              {"active": true, "type": "Players", "shortCode": "PlayersT1", "includeFirst": 50, "includeLast": 0, "entryRadiusAroundMe": 2, "includeFirstAroundMe": 10, "includeLastAroundMe": 0}]}
            """));
        // Entering the session has already set the hub up, so the boards must be fetched again for
        // the configuration just put in place to take effect.
        var leaderboards = HUBLeaderboardFragment.instance!;
        leaderboards.GetAllEntries();
        game.Tap(Hub + "/NavigationBar/LeaderboardScreenButton");
        // Eleven rows are ten entries and one divider. Twelve players are ranked, so ranks 11 and
        // 12 are left out, in line with includeFirstAroundMe being 10.
        await Until(game, () => leaderboards.listViewAdapters[0].leaderboardList.Count == 11, "the top rows");
        // The divider is a null entry. Reading the rank as a nullable int lets one comparison
        // check both the order 1 to 10 and that the divider comes last.
        Assert.Equal(Enumerable.Range(1, 10).Cast<int?>().Append(null), leaderboards.listViewAdapters[0].leaderboardList.Select(e => e?.rank));
        Assert.False(IsOn(game, Pages + "LeaderboardPage/" + HUBLeaderboardFragment.EmptyNotePath));

        game.Tap(Pages + "LeaderboardPage/" + HUBLeaderboardFragment.RightArrowPath);
        await Until(game, () => leaderboards.currentAdapter == 1, "the second board");
        // An empty list is also what the board has before a reply, so there is no state to wait
        // for. Fifty frames with 5 ms pauses give a late reply at least a quarter of a second to
        // add rows before the check.
        for (var i = 0; i < 50; i++) { game.Frame(); await Task.Delay(5); }
        Assert.Empty(leaderboards.listViewAdapters[1].leaderboardList);
        Assert.True(IsOn(game, Pages + "LeaderboardPage/" + HUBLeaderboardFragment.EmptyNotePath));
    }

    /// <summary>
    /// Reads the client's copy of the script data, so it shows the service's state only after a
    /// reload.
    /// </summary>
    private static List<string> Equipped(Velmora.Client.Players.User me) => PowerUpTypeExt.NamesOf(me.scriptData?.GetField("equippedPowerUps"));


}
