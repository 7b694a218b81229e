/*
 * Builds a board of known scores directly in the service's store, then asks for rows through the
 * signed-in player's client. InitializeAsync seats Ada first, because her own row needs her
 * account id. Every query goes through Query, which fetches the board and then runs the test's
 * request on it. Ranks count from 1 and list positions from 0, so Ada's rank 17 is position 16.
 */
using Velmora.Client.Players;
using Velmora.EndToEnd.Tests.Support;
using Velmora.Server.Store;

namespace Velmora.EndToEnd.Tests.Progression;

/// <summary>
/// The rows the leaderboard page asks for on a board of 25 players with the signed-in player 17th
/// (position 16): the top rows, and the rows around the player with the top ones before them.
/// </summary>
public sealed class LeaderboardRowsTests : IAsyncLifetime
{
    private const string Board = "PlayersOverall";
    private Table table = null!;
    private Player ada = null!;

    public async Task InitializeAsync()
    {
        table = await Table.Open();
        ada = await table.SeatPlayer("ada");
        var store = table.Service.Store;
        for (var i = 0; i < 24; i++)
        {
            var id = "rival" + i.ToString("00");
            // The ids and promo codes differ for each rival, the codes ending in A to X. The two
            // wins and one loss are what the top query test reads back from the first row.
            await store.Accounts.Create(new AccountRecord
            {
                Id = id, DisplayName = "Rival " + i, PromoCode = "RIVAL" + (char)('A' + i), CreatedAt = 1,
            }, """{"matchesWon":2,"matchesLost":1}""", CancellationToken.None);
            // sixteen above the player, eight below
            await store.Leaderboards.Set(Board, id, i < 16 ? 200 - i : 100 - i, CancellationToken.None);
        }
        // Rivals 0 to 15 score 200 down to 185 and rivals 16 to 23 score 84 down to 77, so 150
        // falls between the groups and no two scores tie.
        await store.Leaderboards.Set(Board, ada.Id, 150, CancellationToken.None);
    }

    public async Task DisposeAsync() => await table.DisposeAsync();

    [Fact]
    public async Task The_top_query_returns_all_25_rows_in_rank_order_with_the_player_at_position_16()
    {
        // The first 25 already cover the whole board, so the last row is asked for twice and must
        // still come once.
        var top = await Query(board => board.GetTop(new LeaderboardConfig { type = LeaderboardType.Players, shortCode = Board, includeFirst = 25, includeLast = 1 }));

        Assert.Equal(Enumerable.Range(1, 25), top.Select(e => e.rank));
        Assert.Equal(16, top.FindIndex(e => e.entrantId == ada.Id));
        Assert.Equal((2, 1), Leaderboard.CalculateWinsAndLosses(top[0]));
        Assert.Equal(("Rival 0", 200), (top[0].entrantName, top[0].score));
    }

    [Theory]
    // what the page shows of 25 rows with the player at position 16: rows 0 to 9, a divider, rows 14 to 18
    [InlineData(2, 10, 0, "1 2 3 4 5 6 7 8 9 10 15 16 17 18 19")]
    [InlineData(2, 3, 1, "1 2 3 15 16 17 18 19 25")]
    // rows around the player that are also top rows come once
    [InlineData(8, 10, 0, "1 2 3 4 5 6 7 8 9 10 11 12 13 14 15 16 17 18 19 20 21 22 23 24 25")]
    public async Task The_around_me_query_returns_the_top_rows_and_the_players_neighbourhood_each_rank_once(
        int radius, int first, int last, string ranks)
    {
        // With Ada at 17, radius 2 gives ranks 15 to 19. Three first rows and one last row add 1
        // to 3 and 25. Radius 8 gives 9 to 25, which overlaps the ten top rows at 9 and 10.
        var config = new LeaderboardConfig
        {
            type = LeaderboardType.Players, shortCode = Board,
            entryRadiusAroundMe = radius, includeFirstAroundMe = first, includeLastAroundMe = last,
        };

        var rows = await Query(board => board.GetEntriesAroundMe(config));

        Assert.Equal(ranks, string.Join(" ", rows.Select(e => e.rank)));
        Assert.Equal(17, rows.Single(e => e.entrantId == ada.Id).rank);
    }

    [Fact]
    public async Task The_configuration_the_start_up_took_gives_the_top_rows_and_the_players_neighbourhood()
    {
        // The expected ranks are computed from this configuration, so its numbers can change
        // without breaking the test. One last row, for example, starts the final range at 26 - 1 =
        // 25, and ranks outside 1 to 25 are dropped.
        var config = ada.Do(() => LeaderboardConfig.GetConfig(Board))!;

        var rows = await Query(board => board.GetEntriesAroundMe(config));

        // the player is 17th of 25
        var expected = Enumerable.Range(1, config.includeFirstAroundMe)
            .Concat(Enumerable.Range(17 - config.entryRadiusAroundMe, 2 * config.entryRadiusAroundMe + 1))
            .Concat(Enumerable.Range(26 - config.includeLastAroundMe, config.includeLastAroundMe))
            .Where(rank => rank is >= 1 and <= 25).Distinct().Order();
        Assert.Equal(expected, rows.Select(e => e.rank));
        // With radius 0 the middle range would shrink to Ada's own rank and test no neighbours.
        Assert.True(config.entryRadiusAroundMe > 0, "the shipped configuration asks for no neighbourhood");
    }

    /// <summary>
    /// Two steps, each settled in turn, because the request can only be made on a board that has
    /// already arrived.
    /// </summary>
    private async Task<List<Leaderboard.Entry>> Query(Func<Leaderboard, Velmora.Client.Util.Promise<List<Leaderboard.Entry>>> query)
    {
        var board = await table.Settle(ada, ada.Do(() => Leaderboard.GetCurrentLeaderboard(Board)));
        return await table.Settle(ada, ada.Do(() => query(board)));
    }
}
