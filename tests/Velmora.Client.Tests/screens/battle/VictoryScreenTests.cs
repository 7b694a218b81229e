/*
 * Shows the victory screen on a headless stage and follows the player's leaderboard row from its
 * old standing to its new one. A test creates a battle, calls Show and then hands over the ranking
 * through entries, as if it had just arrived. The screen places the rows at a set time, so a
 * ranking that comes later is ignored. The first test samples before and after the move; the
 * second delivers the ranking too late.
 */
using Velmora.Client.Screens.Battle;
using Row = Velmora.Client.Screens.Battle.VictoryLeaderboard.Row;

namespace Velmora.Client.Tests.BattleScreens;

public sealed class VictoryScreenTests : IDisposable
{
    private readonly BattleStage stage = new(VictoryScreen.Build, ScoreBar.Layout, RematchPopup.Build, ScreenFlash.Layout);

    public void Dispose() => stage.Dispose();

    private VictoryScreen Screen => VictoryScreen.instance!;

    [Theory]
    // 130 after a victory: the row starts fifth at 125 and ends third, above the two it passed
    [InlineData(true, "zed 140, yan 136, me 130, ann 128, bea 127, cal 122", "you_won", "+5", 5, "125", 3, "130")]
    // 122 after a loss: the row starts fourth at 125 and ends sixth
    [InlineData(false, "zed 140, yan 136, cal 132, ann 124, bea 123, me 122, dan 118", "you_lost", "-3", 4, "125", 6, "122")]
    public void The_outcome_shows_its_rewards_and_the_players_row_moves_from_the_old_standing_to_the_new(
        bool victory, string board, string title, string points, int oldRank, string oldScore, int newRank, string newScore)
    {
        // The player's gems add up to 3 + 0 + 2 + 4 = 9, the "+9" below; the rival's are left out.
        // The "+3" matches the three answers that scored above zero.
        stage.Battle("""
            {"roundNumber":2,"battleStatus":{"rounds":[
              {"me":{"chosenAnswers":[{"score":3},{"score":0},{"score":2}]},"rival":{"chosenAnswers":[{"score":1}]}},
              {"me":{"chosenAnswers":[{"score":4}]},"rival":{"chosenAnswers":[{"score":2}]}}]}}
            """);
        Screen.Show(victory);
        // Assigned after Show but before any time passes, so the rows are there when the screen
        // comes to place them. Ranks follow the order of the string, from 1.
        Screen.entries = board.Split(", ").Select((r, i) => new Row(i + 1, r.Split(' ')[0], r.Split(' ')[0], int.Parse(r.Split(' ')[1]))).ToList();

        Assert.Equal((title, "+3", "+9", points), (Screen.winnerText.Text, Screen.kpText.Text, Screen.gemText.Text, Screen.scoreText.Text));
        // Stops while the row still stands at its old place; the loss is given 0.6 s more.
        stage.Game.Advance(victory ? 4.0 : 4.6);
        Assert.Equal((oldRank.ToString(), oldScore), (Screen.playerEntry.rankText.Text, Screen.playerEntry.scoreText.Text));
        Assert.Equal(points, Screen.additionalScoreText.Text);

        // the row moves a second, from 3.9 s after the leaderboard step
        stage.Game.Advance(7.2);
        Assert.Equal((newRank.ToString(), newScore), (Screen.playerEntry.rankText.Text, Screen.playerEntry.scoreText.Text));
        // the other rows are numbered around the player's new place
        var ranks = Screen.rankTexts.Select(t => int.Parse(t.Text)).Order().ToList();
        Assert.DoesNotContain(newRank, ranks);
        var first = Screen.placement!.highestRank;
        // Together with the player's new rank, the other rows must number the window without a gap
        // or a duplicate, starting at its highest rank.
        Assert.Equal(Enumerable.Range(first, ranks.Count + 1).Where(r => r != newRank), ranks);
        // The log line is the sign that the move ran; the late-ranking test looks for its absence.
        Assert.Contains(stage.Log.Infos, l => l == "AnimateLeaderboard");
    }

    [Fact]
    public void A_leaderboard_that_arrives_after_the_rows_were_to_be_placed_is_neither_placed_nor_moved()
    {
        stage.Battle();
        Screen.Show(true);
        // Null means that no ranking has arrived.
        Screen.entries = null;
        stage.Game.Advance(4.0);
        Screen.entries = [new Row(1, "me", "me", 5)];
        // Long enough for a move to have begun if the late ranking had been accepted.
        stage.Game.Advance(6);

        Assert.Null(Screen.placement);
        Assert.DoesNotContain(stage.Log.Infos, l => l == "AnimateLeaderboard");
    }
}
