/*
 * Each test builds its own HubWorld, hands it challenges through Service and then reads the row
 * views the hub made of them. Times are given as hours left counted from world.Now, so a case does
 * not depend on the date it runs on. Rows are fetched by battle id with BattleRowOf or by place in
 * the list with BattleRow, and texts are compared by localization key name. The countdown test
 * alone moves time after the row exists, where both the world's clock and the game's own time have
 * to advance before the row changes.
 */
using Velmora.Client.Screens.Hub;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using static Velmora.Client.Tests.Support.HubSamples;

namespace Velmora.Client.Tests.Hub;

/// <summary>What a battle row says and shows for each kind of battle, and how its countdown runs.</summary>
public sealed class BattleRowTests
{
    /// <summary>
    /// The world's texts are their keys' names, so an expected timer is the number with the key's
    /// name right behind it, as in "4hub_hours_display_abbreviation".
    /// </summary>
    private const string Hours = nameof(LocalizationStrings.hub_hours_display_abbreviation);
    private const string Minutes = nameof(LocalizationStrings.hub_minutes_display_abbreviation);

    /// <summary>
    /// The times sit next to the row's limits. 4 h 59 min must read 4 hours and 59.5 minutes must
    /// read 59, so the timer cuts off and does not round, and half a second over the hour still
    /// counts in hours. The last forfeit cases differ in the round against the results seen: a loss
    /// at round 3 with 2 seen is over, while round 4 with 2 seen still has recaps to show. An empty
    /// timer means that its text is not checked.
    /// </summary>
    public static IEnumerable<object?[]> Battles =>
    [
        // case, state, hours left, round, next player, results seen, winner, forfeit → row state, status, timer
        ["my move, 4 h 59 min left", "RUNNING", 4 + 59 / 60.0, 2, "me", null, null, false, BattleView.State.TimeAlmostUp, "hub_time_almost_up", "4" + Hours],
        ["my move, 59 min left", "RUNNING", 59.5 / 60, 2, "me", null, null, false, BattleView.State.TimeAlmostUp, "hub_time_almost_up", "59" + Minutes],
        ["my move, an hour left", "RUNNING", 1 + 0.5 / 3600, 2, "me", null, null, false, BattleView.State.TimeAlmostUp, "hub_time_almost_up", "1" + Hours],
        ["my move, a day left", "RUNNING", 24.2, 3, "me", null, null, false, BattleView.State.TurnAgainst, "your_move_against", "24" + Hours],
        ["the opponent's move", "RUNNING", 30, 2, "rival", null, null, false, BattleView.State.WaitingForOpponent, "your_move_waiting", "30" + Hours],
        ["won, results not seen", "COMPLETE", 40, 3, null, 2, "me", false, BattleView.State.TurnAgainst, "your_move_against", "40" + Hours],
        ["won and seen", "COMPLETE", 40, 3, null, 3, "me", false, BattleView.State.Won, "your_move_won", ""],
        ["lost and seen", "COMPLETE", 40, 3, null, 3, "rival", false, BattleView.State.Lost, "your_move_lost", ""],
        ["lost by forfeit, seen", "COMPLETE", 0, 3, null, 2, "rival", true, BattleView.State.RespondedTooLate, "your_move_lost", ""],
        ["won by the opponent's forfeit, not seen", "COMPLETE", 0, 3, null, 2, "me", true, BattleView.State.Won, "hub_time_up_opponent", "0" + Minutes],
        ["lost by forfeit with recaps not seen", "COMPLETE", 0, 4, null, 2, "rival", true, BattleView.State.TimeAlmostUp, "hub_time_up_you", "0" + Minutes],
    ];


    /// <summary>
    /// The first argument only names the case in the test report.
    /// </summary>
    [Theory]
    [MemberData(nameof(Battles))]
    public void A_battle_row_shows_the_state_status_and_time_left_of_its_battle(string _, string state, double hoursLeft, int round, string? next,
        int? seen, string? winner, bool forfeit, BattleView.State expected, string status, string timer)
    {
        using var world = new HubWorld();
        // The scores are the same in every case, 9 against 7 in the player's favour, and yet a
        // case with "rival" as winner must show a loss. The outcome therefore has to come from the
        // winner and not from adding up rounds.
        world.Service(Challenge("c1", state, ScriptData(world.Now, hoursLeft, round, next, [3, 2, 4], [1, 4, 2], seen: seen, winner: winner, forfeit: forfeit), "rival", "Rival"));

        var row = world.BattleRowOf("c1");
        Assert.Equal(expected, row.state);
        Assert.Equal(status, row.statusText.Text);
        if (timer.Length > 0) Assert.Equal(timer, row.timerText.Text);
        // Visibility follows from the expected state and is checked even where the text is not. A
        // win by the opponent's forfeit has the text for 0 minutes, but its timer must stay hidden
        // because the state is Won.
        Assert.Equal(expected is BattleView.State.TimeAlmostUp or BattleView.State.TurnAgainst, row.timerText.Node.ActiveInHierarchy);
        Assert.Equal("Rival", row.opponentNameText.Text);
        Assert.Equal("round: " + round, row.roundText.Text);
    }

    /// <summary>
    /// The two values lie six minutes either side of five hours. It is the opponent's move in both,
    /// so the colour is checked apart from the player's own turn.
    /// </summary>
    [Theory]
    [InlineData(4.9, true)]
    [InlineData(5.1, false)]
    public void In_the_last_five_hours_the_status_turns_to_the_warning_colour(double hoursLeft, bool warning)
    {
        using var world = new HubWorld();
        world.Service(Challenge("c1", "RUNNING", ScriptData(world.Now, hoursLeft, 2, "rival", [3], [1]), "rival", "Rival"));

        Assert.Equal(warning ? world.Session.Palette.incorrectColor : Palette.T4, world.BattleRow(0).statusText.Color);
    }

    [Fact]
    public void The_row_layouts_show_the_background_and_parts_of_their_state()
    {
        using var world = new HubWorld();
        world.Service(
            Challenge("turn", "RUNNING", ScriptData(world.Now, 30, 2, "me", [3], [1]), "rival", "Rival"),
            Challenge("late", "COMPLETE", ScriptData(world.Now, 0, 3, null, [3, 2], [1, 2, 2], seen: 2, winner: "rival", forfeit: true), "rival", "Rival"));

        var turn = world.BattleRow(0);
        // Comparing the whole list of active backgrounds also proves that no second one is left
        // on.
        Assert.Equal(["TurnAgainst"], turn.backgrounds.Where(b => b.ActiveSelf).Select(b => b.Name));
        Assert.True(turn.timerIcon.ActiveSelf && turn.roundIcon.ActiveSelf && turn.gemScoreArea.ActiveSelf);
        Assert.False(turn.respondedTooLateText.Node.ActiveSelf);

        // The index is 2 because the list also holds a divider, which stands between the battle to
        // play and the finished one.
        var late = world.BattleRow(2);
        Assert.Equal(BattleView.State.RespondedTooLate, late.state);
        // A late response has no background of its own name: it uses the one for a loss, and the
        // text checked below sets it apart.
        Assert.Equal(["Lost"], late.backgrounds.Where(b => b.ActiveSelf).Select(b => b.Name));
        Assert.True(late.respondedTooLateText.Node.ActiveSelf);
        // Both icons have to be hidden, as one active icon is enough to make the condition true.
        Assert.False(late.roundIcon.ActiveSelf || late.timerIcon.ActiveSelf);
    }

    [Fact]
    public void The_gems_show_what_the_player_holds_after_the_rounds_seen_and_a_battle_without_opponent_shows_disabled_ones()
    {
        using var world = new HubWorld();
        world.Service(
            // round 1 seen: 5 against 2, so the player holds 6 + 3 of the twelve
            Challenge("seen", "RUNNING", ScriptData(world.Now, 30, 2, "me", [5], [2], seen: 1), "rival", "Rival"),
            Challenge("open", "ISSUED", ScriptData(world.Now, 48, 1, null, [4], []), "nobody", "", opponentJoined: false));

        // A gem's owner can be told from the picture its loader names, so the gems are counted by
        // file name: 9 for the player and the remaining 3 for the opponent.
        var held = world.BattleRow(0).gemScoreArea.Children.Select(g => g.RequireComponent<GraphicLoader>().fileName).ToList();
        Assert.Equal(9, held.Count(n => n == "a3main_menu_player1_score"));
        Assert.Equal(3, held.Count(n => n == "a3main_menu_player2_score"));

        // The player has already scored 4 here, but with no opponent joined the gems must not
        // count for anybody.
        var open = world.BattleRow(1);
        Assert.Equal(nameof(LocalizationStrings.battle_to_be_decided), open.opponentNameText.Text);
        Assert.All(open.gemScoreArea.Children, g => Assert.Equal("a3main_menu_player2_score_disabled", g.RequireComponent<GraphicLoader>().fileName));
    }

    [Fact]
    public void The_countdown_follows_the_clock_once_a_second_and_turns_to_the_warning_in_the_last_hours()
    {
        using var world = new HubWorld();
        world.Service(Challenge("c1", "RUNNING", ScriptData(world.Now, 5.5, 2, "me", [3], [1]), "rival", "Rival"));
        var row = world.BattleRow(0);
        Assert.Equal("5" + Hours, row.timerText.Text);
        Assert.Equal(BattleView.State.TurnAgainst, row.state);

        // 5.5 hours are 330 minutes, and 31 fewer leave 299, which is 4 h 59 min and so just
        // inside the last five hours.
        world.Clock.Advance(TimeSpan.FromMinutes(31));
        world.Game.Advance(0.5);
        // Only half a second of game time has passed, so the row still shows its old text although
        // the clock has moved. The next 0.6 seconds bring the total to 1.1 and past the one-second
        // update.
        Assert.Equal("5" + Hours, row.timerText.Text);
        world.Game.Advance(0.6);

        Assert.Equal("4" + Hours, row.timerText.Text);
        Assert.Equal(BattleView.State.TimeAlmostUp, row.state);
        Assert.Equal("hub_time_almost_up", row.statusText.Text);
    }
}
