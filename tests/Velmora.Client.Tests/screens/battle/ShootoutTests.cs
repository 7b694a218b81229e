/*
 * Runs the shootout screen, where both sides' gems of the last round clash and the difference
 * moves the score bar. Most tests set up a battle with BattleWith, open the screen and step the
 * stage until the round review is requested or a chosen moment comes. The constructor puts a
 * recorder in place of the session's review call and notes the bar when an animator reports its
 * end, so the animated result can be compared with the state left afterwards. The last test checks
 * the drop positions by calling the rule directly.
 */
using Velmora.Client.Battle;
using Velmora.Client.Screens.Battle;
using Velmora.Engine.Input;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Tests.BattleScreens;

public sealed class ShootoutTests : IDisposable
{
    private readonly BattleStage stage = new(ShootoutScreen.Build, ScoreBar.Layout, ScreenFlash.Layout);
    /// <summary>
    /// A list and not a flag, so a review requested twice would show as a second entry.
    /// </summary>
    private readonly List<(bool ended, bool victory)> reviews = [];
    /// <summary>
    /// Stays null until an animator raises AnimationEnded, which the Escape test relies on.
    /// </summary>
    private (int mine, int gems)? barWhenAnimationEnded;

    public ShootoutTests()
    {
        stage.Session.ShowRoundReview = (ended, victory) => reviews.Add((ended, victory));
        // Both animators are hooked, because which of them plays depends on the battle a test sets
        // up later.
        foreach (var run in new ShootoutAnimator[] { Screen.animator, Screen.forfeitAnimator })
        {
            // A fixed seed makes the random choices the same in every run.
            run.random = new Random(7);
            run.AnimationEnded += () => barWhenAnimationEnded = (stage.Bar.BarPosition, stage.Bar.GemsCount());
        }
    }

    public void Dispose() => stage.Dispose();

    private ShootoutScreen Screen => ShootoutScreen.instance!;

    // rounds as "mine:theirs" gems; the last is the round the shootout is for
    private BattleModel BattleWith(string rounds, string extra = "", string state = "RUNNING")
    {
        // Each side's gems become one answer with that score: "5:3" gives me 5 and the rival 3.
        // The round number is the count of pairs, which makes the last pair the current round.
        var list = rounds.Split(' ').Select(r => r.Split(':')).ToList();
        string Side(string gems) => "{\"chosenAnswers\":[{\"score\":" + gems + "}]}";
        var json = string.Join(",", list.Select(r => "{\"me\":" + Side(r[0]) + ",\"rival\":" + Side(r[1]) + "}"));
        // The battle also becomes the static current one, so call this before opening the screen.
        // The extra text is spliced in right after the round number and must start with a comma.
        return BattleModel.currentBattle = Support.BattleWorld.BattleOf("{\"roundNumber\":" + list.Count + extra + ",\"battleStatus\":{\"rounds\":[" + json + "]}}", state);
    }

    private void PlayUntilReview(double limit = 30)
    {
        // Small steps stop the clock soon after the review is recorded. If it never comes, the
        // loop ends at the limit and the caller's check of the reviews fails.
        for (var t = 0.0; t < limit && reviews.Count == 0; t += 0.1) stage.Game.Advance(0.1);
    }

    /// <summary>
    /// The bar starts at 6 and moves by mine minus theirs, held between 0 and 12. "5:3" gives 6 + 5
    /// - 3 = 8; "4:0 4:0" gives 10, then 14 held to 12; "0:3 0:5" gives 3, then -2 held to 0.
    /// </summary>
    [Theory]
    // previous total 6, 5 against 3: two survivors crack the two rightmost of the opponent's gems
    [InlineData("5:3", 8, "Running", false, false)]
    // 2 against 2: every gem meets its match and the bar stays
    [InlineData("2:2", 6, "Running", false, false)]
    // previous total 10, 4 against 0: room for two, the other two survivors vanish; the battle is won
    [InlineData("4:0 4:0", 12, "Won", true, true)]
    // the opponent's round: 1 against 4 from 6 leaves 3
    [InlineData("1:4", 3, "Running", false, false)]
    // previous total 3, 0 against 5: only three of the player's gems are left to crack; the battle is lost
    [InlineData("0:3 0:5", 0, "Lost", true, false)]
    public void The_bar_moves_by_the_difference_of_the_round_scores_held_to_the_room_on_it(
        string rounds, int barAfter, string status, bool ended, bool victory)
    {
        var battle = BattleWith(rounds);

        Screen.ShowShootoutScreen();
        Assert.Equal(status, Screen.matchStatus);
        // The round counts as seen as soon as the screen opens, not when the animation ends.
        Assert.Equal(battle.currentRound.roundNumber, battle.myLastRoundShootoutSeen);
        PlayUntilReview();

        // The gems on the bar stay the same in number: a clash changes whose they are, not how
        // many.
        Assert.Equal((barAfter, Constants.GEMS_IN_SCORE_BAR), barWhenAnimationEnded);
        Assert.Equal([(ended, victory)], reviews);
        Assert.Equal(barAfter, stage.Bar.BarPosition);
        Assert.Equal(Constants.GEMS_IN_SCORE_BAR, stage.Bar.GemsCount());
        Assert.Empty(Screen.animator.LooseGems);
        Assert.Empty(LooseGemNodes());
    }

    // dropped gems not (yet) on the bar
    private List<Engine.Scene.Node> LooseGemNodes() => stage.Stage.Root.DescendantsAndSelf()
        .Where(n => n.Name.StartsWith("ShootoutGem", StringComparison.Ordinal) && !n.IsDestroyed && n.Parent != stage.Bar.gemScoreBar).ToList();

    [Fact]
    public void Both_round_scores_zero_show_the_title_drop_nothing_and_wait_for_the_continue_button()
    {
        BattleWith("3:1 0:0");
        Screen.ShowShootoutScreen();
        stage.Game.Advance(8);

        Assert.True(Screen.titleText.Node.ActiveSelf);
        // The search covers the whole stage, bar included, so it also rules out a gem that was
        // dropped and had already landed.
        Assert.DoesNotContain(stage.Stage.Root.DescendantsAndSelf(), n => n.Name.StartsWith("ShootoutGem", StringComparison.Ordinal));
        Assert.Empty(reviews);
        // 6 + 3 - 1 = 8 from the first round; the scoreless second adds nothing.
        Assert.Equal(8, stage.Bar.BarPosition);
        Assert.Equal(stage.Bar.semiOpenPos, stage.Bar.BagHeight(forSelf: true), 0.5f);

        stage.Game.Key(Key.Enter);
        stage.Game.Advance(1.6);
        Assert.Equal([(false, false)], reviews);
    }

    [Fact]
    public void Escape_during_the_clashes_stops_everything_sets_the_final_bar_and_opens_the_review_a_moment_later()
    {
        BattleWith("6:2");
        Screen.ShowShootoutScreen();
        // slide-in, start, bags and drops: the clashes are under way
        stage.Game.Advance(6.2);
        Assert.NotEmpty(Screen.animator.LooseGems);
        // The bar still shows the total from before the round, so the 10 after the skip (6 + 6 -
        // 2) is set by the skip and not by the clashes.
        Assert.Equal(6, stage.Bar.BarPosition);

        stage.Game.Back();

        Assert.True(Screen.finished);
        Assert.Equal(10, stage.Bar.BarPosition);
        Assert.False(Screen.animator.IsAnimating);
        Assert.False(Screen.continueBtn.Interactable);
        // The two steps place the review between 1.4 and 1.6 s after the skip.
        stage.Game.Advance(1.4);
        Assert.Empty(reviews);
        stage.Game.Advance(0.2);
        Assert.Equal([(false, false)], reviews);
        // Skipping does not raise AnimationEnded, so whatever hangs on that event does not run on
        // this path.
        Assert.Null(barWhenAnimationEnded);
        Assert.Empty(LooseGemNodes());
    }

    /// <summary>
    /// The first round leaves 6 + 1 = 7. A forfeit then fills the bar to 12 or empties it to 0,
    /// while test mode adds the round's 2 - 1 and ends at 8.
    /// </summary>
    [Theory]
    [InlineData("me", false, 12, "Won")]
    [InlineData("rival", false, 0, "Lost")]
    // the layout's test switch plays the normal animation, and the bar follows the round scores
    [InlineData("me", true, 8, "Won")]
    public void A_forfeited_battle_turns_the_losers_gems_into_the_winners(string winner, bool testMode, int barAfter, string status)
    {
        // previous total 7; the forfeited round's 2 against 1 counts only in test mode
        BattleWith("1:0 2:1", ",\"winnerId\":\"" + winner + "\",\"winType\":\"forfeit\"", state: "COMPLETE");
        // Set before opening, because the animator is already chosen when the screen has been
        // shown.
        Screen.testMode = testMode;

        Screen.ShowShootoutScreen();
        // IsType wants the exact type, so the forfeit animator cannot pass for the normal one.
        Assert.IsType(testMode ? typeof(ShootoutAnimator) : typeof(ForfeitShootoutAnimator), Screen.ActiveAnimator);
        Assert.Equal(status, Screen.matchStatus);
        PlayUntilReview();

        Assert.Equal(barAfter, barWhenAnimationEnded?.mine);
        Assert.Equal(barAfter, stage.Bar.BarPosition);
        Assert.Equal([(true, winner == "me")], reviews);
        if (!testMode) Assert.Equal(1, (winner == "me" ? stage.Bar.opponentDidntRespond : stage.Bar.playerDidntRespond).Alpha);
    }

    /// <summary>
    /// The row is index % 13 and the column index / 13. Rows rise by 99 from -500: index 12 is row
    /// 12, at -500 + 1188 = 688, and index 13 starts column 1 at the bottom again. Columns step 100
    /// to the right for the player and to the left for the opponent; the player's first column sits
    /// at x = 1, not 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1, -500)]
    [InlineData(12, true, 1, -500 + 99 * 12)]
    [InlineData(13, true, 100, -500)]
    [InlineData(14, false, -100, -500 + 99)]
    [InlineData(26, false, -200, -500)]
    public void Dropped_gems_stack_thirteen_to_a_column_and_further_columns_step_sideways(int index, bool forSelf, float x, float y)
    {
        var offset = ShootoutRules.DropOffset(index, forSelf, gemHeight: 84, dropMaxDistance: 500);
        Assert.Equal((x, y), (offset.X, offset.Y));
    }
}
