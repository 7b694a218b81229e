/*
 * Checks how the leaderboard picks its rows and how its page draws, turns and acts on them. The
 * first theory calls LeaderboardRows.Select directly; the other tests build a page in a
 * StandingWorld and read it through its nodes and components. Where a test needs entries on the
 * page, it writes them into allEntries[0] before FragmentWillAppear, then runs a frame, and only
 * then reads the row views of listViewAdapters[0]. Turning boards and scrolling take time, so
 * those tests advance the game before they look at the result.
 */
using Velmora.Client.Screens.Hub;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;

namespace Velmora.Client.Tests.Hub;

public sealed class LeaderboardPageTests
{
    /// <summary>
    /// The second number is a zero-based index, so 15 puts the player at rank 16, and -1 leaves the
    /// player out. With index 10 the neighbourhood is 9 to 13; ranks 9 and 10 are already in the
    /// top ten and must not appear twice. Ten entries without the player leave nothing for a
    /// divider to stand for.
    /// </summary>
    [Theory]
    // 25 entries with the player at position 16: the top ten, a divider, 14 to 18
    [InlineData(25, 15, "1 2 3 4 5 6 7 8 9 10 - 14 15 16 17 18")]
    // the player at position 11: the neighbourhood joins the top, no divider
    [InlineData(25, 10, "1 2 3 4 5 6 7 8 9 10 11 12 13")]
    // no own entry: the top ten and a divider for the rest
    [InlineData(25, -1, "1 2 3 4 5 6 7 8 9 10 -")]
    [InlineData(10, -1, "1 2 3 4 5 6 7 8 9 10")]
    // the player last: two above, nothing below
    [InlineData(25, 24, "1 2 3 4 5 6 7 8 9 10 - 23 24 25")]
    [InlineData(0, -1, "")]
    public void A_board_shows_the_top_ten_then_a_divider_and_the_players_neighbourhood(int count, int own, string ranks)
    {
        var rows = LeaderboardRows.Select(StandingWorld.Entries(count, own), "me");
        // A null row is the divider, written here as a dash. An empty selection joins to an empty
        // string, which is what the case with no entries expects.
        Assert.Equal(ranks, string.Join(" ", rows.Select(r => r is null ? "-" : r.rank.ToString())));
    }

    [Fact]
    public void The_page_draws_the_rows_with_the_divider_and_offers_a_challenge_only_to_players_ranked_close_by()
    {
        using var world = new StandingWorld();
        StandingWorld.OneBoard();
        var page = world.Page(HUBLeaderboardFragment.Build);
        var fragment = page.RequireComponent<HUBLeaderboardFragment>();
        // The entries must be in place before FragmentWillAppear, which fills the rows the
        // assertions below read.
        fragment.allEntries[0] = StandingWorld.Entries(25, own: 15);

        fragment.FragmentWillAppear();
        world.Game.Frame();

        // Inactive views are left out of the count: ten top rows, one divider and five neighbours
        // make 16. Index 10 is therefore the divider, and index 13 is rank 16, the player, after
        // 14 and 15.
        var views = fragment.listViewAdapters[0].leaderboardEntryViews.Where(v => v.Node.ActiveSelf).ToList();
        Assert.Equal(16, views.Count);
        Assert.Null(views[10].entry);
        Assert.Equal("", Text(views[10], LeaderboardEntryView.PosTxtPath));
        Assert.Equal("Me", Text(views[13], LeaderboardEntryView.PlayerNameTxtName));
        Assert.Equal("16", Text(views[13], LeaderboardEntryView.PosTxtPath));
        // ranks 14, 15, 17 and 18 are within two places: challengeable; the own row and the top are not
        var challengeable = views.Where(v => v.Node.Find(LeaderboardEntryView.ChallengeBtnName)!.ActiveSelf).Select(v => v.entry!.rank);
        // The divider's view goes through the same filter, so its challenge button has to be off
        // too: the projection reads the rank from the entry, and the divider has none.
        Assert.Equal([14, 15, 17, 18], challengeable);
        Assert.False(world.Game.Find("Page/" + HUBLeaderboardFragment.EmptyNotePath).ActiveSelf);
    }

    /// <summary>
    /// The entries are ranked 7, 9 and 15, yet the labels must read 7, 8, 9: the first rank is
    /// taken from the data and the following rows count up from it, whatever their own rank.
    /// </summary>
    [Fact]
    public void The_victory_screens_small_board_counts_on_from_its_first_rank()
    {
        using var world = new StandingWorld();
        var page = world.Page((context, node) =>
        {
            var board = new Engine.Scene.Node("Board").Stretch();
            // The adapter gets its rows from rowFactory, so the factory is set while the page is
            // built, before ShowEntries asks for rows.
            board.AddComponent<LeaderboardCollectionAdapter>().rowFactory = alternate => HUBLeaderboardFragment.Row(context, alternate);
            node.Add(board);
        });
        var adapter = page.Require("Board").RequireComponent<LeaderboardCollectionAdapter>();
        var entries = StandingWorld.Entries(25).Where(e => e.rank is 7 or 9 or 15).Select(e => (GameSparksKovel.Extendable.Leaderboard.Entry?)e).ToList();

        adapter.ShowEntries(entries, isSolo: true, isVictory: true);

        // The views are not filtered by visibility here, so the adapter must hold exactly three.
        Assert.Equal(["7", "8", "9"], adapter.leaderboardEntryViews.Select(v => Text(v, LeaderboardEntryView.PosTxtPath)));
    }

    /// <summary>
    /// One board hides both arrows and three show them. The lower bound of two is covered by the
    /// arrow test below, which taps the right arrow with two boards.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void Arrows_show_only_with_two_boards_or_more(int boards, bool shown)
    {
        using var world = new StandingWorld();
        StandingWorld.OneBoard(boards: boards);
        var page = world.Page(HUBLeaderboardFragment.Build);

        // No entries are written before this call, so the board that opens is empty and its note
        // has to show.
        page.RequireComponent<HUBLeaderboardFragment>().FragmentWillAppear();
        world.Game.Frame();

        Assert.Equal(shown, world.Game.Find("Page/" + HUBLeaderboardFragment.LeftArrowPath).ActiveSelf);
        Assert.Equal(shown, world.Game.Find("Page/" + HUBLeaderboardFragment.RightArrowPath).ActiveSelf);
        // an empty board shows its note
        Assert.True(world.Game.Find("Page/" + HUBLeaderboardFragment.EmptyNotePath).ActiveInHierarchy);
    }

    [Fact]
    public void The_right_arrow_turns_to_the_next_board_and_the_first_board_has_no_way_left()
    {
        using var world = new StandingWorld();
        StandingWorld.OneBoard(boards: 2);
        var page = world.Page(HUBLeaderboardFragment.Build);
        var fragment = page.RequireComponent<HUBLeaderboardFragment>();
        fragment.FragmentWillAppear();
        world.Game.Frame();
        // On board 0 there is nothing to the left, so the arrow must refuse a tap although two
        // boards exist.
        Assert.False(world.Game.IsTappable("Page/" + HUBLeaderboardFragment.LeftArrowPath));

        world.Game.Tap("Page/" + HUBLeaderboardFragment.RightArrowPath);
        // Half a second lets the turn finish before the arrows are checked again.
        world.Game.Advance(0.5);

        Assert.Equal(1, fragment.currentAdapter);
        Assert.True(world.Game.IsTappable("Page/" + HUBLeaderboardFragment.LeftArrowPath));
        // Index 1 is the last of two boards, so the arrows have swapped roles.
        Assert.False(world.Game.IsTappable("Page/" + HUBLeaderboardFragment.RightArrowPath));

        // and back with the keyboard
        world.Game.Focus("Page/" + HUBLeaderboardFragment.LeftArrowPath);
        world.Game.Key(Velmora.Engine.Input.Key.Enter);
        world.Game.Advance(0.5);
        Assert.Equal(0, fragment.currentAdapter);
    }

    [Fact]
    public void A_sideways_drag_on_a_board_turns_to_the_next_board_and_an_upright_drag_scrolls_the_rows()
    {
        using var world = new StandingWorld();
        StandingWorld.OneBoard(boards: 2);
        var page = world.Page(HUBLeaderboardFragment.Build);
        var fragment = page.RequireComponent<HUBLeaderboardFragment>();
        fragment.allEntries[0] = StandingWorld.Entries(25, own: 15);
        fragment.FragmentWillAppear();
        world.Game.Frame();
        var list = fragment.listViewAdapters[0].Node.Require("List").RequireComponent<Engine.Widgets.ScrollView>();

        // Both drags start on the same list, so the direction alone decides who handles them: this
        // one is purely vertical and must leave currentAdapter at 0.
        world.Game.Drag(list.Node.Path, new System.Numerics.Vector2(0, 300));
        world.Game.Advance(0.5);
        Assert.Equal(0, fragment.currentAdapter);
        Assert.True(list.VerticalNormalizedPosition < 0.99f);

        // The drag is mostly sideways, 400 against 20, so the small upright part must not keep the
        // board from turning.
        world.Game.Drag(list.Node.Path, new System.Numerics.Vector2(-400, 20));
        world.Game.Advance(0.5);
        Assert.Equal(1, fragment.currentAdapter);
    }

    [Fact]
    public void Challenging_a_player_sends_the_request_once_and_the_button_stays_off()
    {
        using var world = new StandingWorld();
        StandingWorld.OneBoard();
        var page = world.Page(HUBLeaderboardFragment.Build);
        var fragment = page.RequireComponent<HUBLeaderboardFragment>();
        fragment.allEntries[0] = StandingWorld.Entries(12, own: 5);
        fragment.FragmentWillAppear();
        world.Game.Frame();
        // The page may already have requests waiting, so the count is taken first and the
        // assertion looks at the difference.
        var sent = world.Screens.Platform.Backend.WaitingRequests;
        // With the player at index 5, rank 6, the neighbours 4 to 8 lie inside the top ten and no
        // divider comes before them. View 6 is thus rank 7, the player directly below.
        var neighbour = fragment.listViewAdapters[0].leaderboardEntryViews[6].Node.Require(LeaderboardEntryView.ChallengeBtnName);

        world.Game.Tap(neighbour);
        // The second tap comes while the first request is still unanswered and must not send
        // another.
        world.Game.Tap(neighbour);

        Assert.Equal(sent + 1, world.Screens.Platform.Backend.WaitingRequests);
        Assert.False(world.Game.IsTappable(neighbour.Path));
    }

    [Fact]
    public void The_board_opens_on_the_players_row_so_Tab_reaches_every_challenge_button()
    {
        using var world = new StandingWorld();
        StandingWorld.OneBoard();
        var page = world.Page(HUBLeaderboardFragment.Build);
        var fragment = page.RequireComponent<HUBLeaderboardFragment>();
        fragment.allEntries[0] = StandingWorld.Entries(25, own: 15);
        fragment.FragmentWillAppear();
        world.Game.Frame();
        world.Game.Advance(0.5);
        var own = fragment.listViewAdapters[0].leaderboardEntryViews[13].Node;
        // The player's row is view 13 in a list longer than the screen shows; being tappable
        // proves the list has scrolled to it.
        Assert.True(world.Game.IsTappable(own.Path));

        var reached = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            world.Game.Key(Velmora.Engine.Input.Key.Tab);
            // The rank is read from the focused button's parent, so the button must sit directly
            // under the row's node. Four presses have to give the four neighbours in rank order,
            // with the player's own row skipped.
            reached.Add(world.Game.Stage.Input.FocusedNode!.Parent!.RequireComponent<LeaderboardEntryView>().entry!.rank);
        }
        Assert.Equal([14, 15, 17, 18], reached);
    }

    /// <summary>
    /// Both the node at the path and its Label are required, so a renamed part breaks the test here
    /// instead of comparing as empty text.
    /// </summary>
    private static string Text(LeaderboardEntryView view, string path) => view.Node.Require(path).RequireComponent<Label>().Text;
}
