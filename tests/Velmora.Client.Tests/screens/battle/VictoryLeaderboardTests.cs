/*
 * Checks the leaderboard's placement rules on plain values, with no stage or clock. Place gets the
 * ranking as it stands after the battle and works back to the player's old score, the empty slot
 * for their row and the rows to show; Renumber gives the ranks while that row is moving. Boards
 * are written as short strings, and Shown prints the result with the slot as an underscore.
 */
using Velmora.Client.Screens.Battle;
using Row = Velmora.Client.Screens.Battle.VictoryLeaderboard.Row;

namespace Velmora.Client.Tests.BattleScreens;

public sealed class VictoryLeaderboardTests
{
    // "name score" rows ranked from 1 (or from firstRank); "me" is the player
    private static List<Row> Board(string rows, int firstRank = 1) => rows.Split(", ")
        .Select((r, i) => r.Split(' ') is var parts ? new Row(firstRank + i, parts[0], parts[0], int.Parse(parts[1])) : null!)
        .ToList();

    /// <summary>
    /// "me" is the id that finds the player's row; "Me" is the display name, used only when the
    /// board has no such row.
    /// </summary>
    private static VictoryLeaderboard Place(string rows, bool victory, int firstRank = 1) =>
        VictoryLeaderboard.Place(Board(rows, firstRank), "me", "Me", victory);

    private static string Shown(VictoryLeaderboard board) => string.Join(", ", board.rows.Select(r => r.isEmptySlot ? "_" : r.name));

    [Fact]
    public void A_victory_starts_the_row_at_the_old_place_and_score_below_the_rows_it_passes()
    {
        // 130 now, 125 before: Ann (128) and Bea (127) were ahead
        var board = Place("zed 140, yan 136, me 130, ann 128, bea 127, cal 122, dan 118", victory: true, firstRank: 11);

        Assert.Equal((125, 130), (board.previousPlayerScore, board.currentPlayerScore));
        Assert.Equal(new Row(15, "me", "me", 125), board.playerEntry);
        Assert.Equal("zed, yan, ann, bea, _, cal, dan", Shown(board));
        // Both indices count within the shown rows: the slot is fifth, and two rows up is where
        // the row ends, between yan and ann.
        Assert.Equal((4, 2), (board.previousPlayerIndex, board.currentPlayerIndex));
        Assert.Equal(11, board.highestRank);
    }

    [Fact]
    public void A_loss_from_two_started_at_five_and_the_row_moves_down()
    {
        var board = Place("ann 9, bea 7, cal 4, dan 3, me 2, eve 1", victory: false);

        // A loss costs 3, so 2 now means 5 before. That lies between bea's 7 and cal's 4, and cal
        // and dan move past.
        Assert.Equal((5, 2), (board.previousPlayerScore, board.currentPlayerScore));
        Assert.Equal("ann, bea, _, cal, dan, eve", Shown(board));
        Assert.Equal((2, 4), (board.previousPlayerIndex, board.currentPlayerIndex));
        Assert.Equal(3, board.playerEntry.rank);
    }

    [Fact]
    public void A_ranking_score_of_zero_after_a_loss_keeps_the_old_score_at_zero_and_the_row_in_place()
    {
        var board = Place("ann 9, bea 7, me 0", victory: false);

        // Adding the 3 back would give an old score of 3; at zero that is not done, so the row has
        // nowhere to move.
        Assert.Equal((0, 0), (board.previousPlayerScore, board.currentPlayerScore));
        Assert.Equal(board.previousPlayerIndex, board.currentPlayerIndex);
        Assert.Equal("ann, bea, _", Shown(board));
    }

    /// <summary>
    /// In the long victory 22 was 17 before, so the slot lies between h (20) and i (5) and the row
    /// ends after g. Two rows either side of that stretch, cut at the board's end, run from f to i.
    /// In the loss the player leads before and after, and the window is extended downwards to five
    /// rows.
    /// </summary>
    [Theory]
    // a short board keeps all its rows
    [InlineData("ann 20, me 9, bea 3", true, "ann, _, bea")]
    // a long one keeps two rows either side of the move, at least five
    [InlineData("a 90, b 80, c 70, d 60, e 50, f 40, g 30, me 22, h 20, i 5", true, "f, g, h, _, i")]
    [InlineData("me 90, a 80, b 70, c 60, d 50, e 40, f 30", false, "_, a, b, c, d")]
    public void The_window_holds_the_rows_around_both_places(string rows, bool victory, string shown) =>
        Assert.Equal(shown, Shown(Place(rows, victory)));

    [Fact]
    public void An_empty_board_shows_the_player_alone_at_rank_one_with_no_score()
    {
        var board = VictoryLeaderboard.Place([], "me", "Me", victory: true);

        Assert.True(board.madeUpEntry);
        // The made-up row takes the display name, whereas a row found on the board keeps the name
        // it came with.
        Assert.Equal(new Row(1, "Me", "me", 0), board.playerEntry);
        Assert.Equal("_", Shown(board));
    }

    [Theory]
    // the player's row has not moved yet: it sits between the second and third row
    [InlineData(-150, 3, new[] { 1, 2, 4, 5 })]
    // halfway past the second row, the player takes its place
    [InlineData(-90, 2, new[] { 1, 3, 4, 5 })]
    // above every row
    [InlineData(10, 1, new[] { 2, 3, 4, 5 })]
    public void While_the_row_moves_the_ranks_follow_the_heights(float playerHeight, int playerRank, int[] ranks)
    {
        float[] others = [0, -100, -200, -300];

        // The player's rank is the top rank plus the number of rows higher up. At -150 the rows at
        // 0 and -100 are higher, which gives 3, and the other rows skip that number.
        var (player, renumbered) = VictoryLeaderboard.Renumber(others, playerHeight, highestRank: 1);

        Assert.Equal(playerRank, player);
        Assert.Equal(ranks, renumbered);
    }
}
