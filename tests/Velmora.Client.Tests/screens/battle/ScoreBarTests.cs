/*
 * Checks the score bar by itself, without the question pages: its twelve gems, the two score bags,
 * the player names and the scores it works out from a battle's data. A `BattleStage` holds the
 * laid-out bar, and the tests call its methods directly. Movements only progress through
 * `Advance`, so a check placed before one looks at immediate effects and a check after it looks at
 * where a movement ended.
 */
using System.Numerics;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Tests.Support;

namespace Velmora.Client.Tests.BattleScreens;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so gems destroyed in
/// one case are back in the next.
/// </summary>
public sealed class ScoreBarTests : IDisposable
{
    private readonly BattleStage stage = new(ScoreBar.Layout);

    public void Dispose() => stage.Dispose();

    private ScoreBar Bar => stage.Bar;

    /// <summary>
    /// Totals from 0 to 12 are taken as they are. Beyond the ends they are clamped: 14 gives 12
    /// player gems, -3 gives none.
    /// </summary>
    [Theory]
    [InlineData(6, 6)] [InlineData(7, 7)] [InlineData(1, 1)] [InlineData(11, 11)]
    [InlineData(12, 12)] [InlineData(14, 12)] [InlineData(0, 0)] [InlineData(-3, 0)]
    public void The_bar_shows_the_players_gems_first_and_clamps_a_total_beyond_either_end(int total, int playerGems)
    {
        Bar.ShowScoreBar();
        Bar.SetScoreForCurrentUser(total);
        stage.Game.Advance(0.5);

        var kinds = Bar.GetScoreBarGems().Select(g => g.gemKind).ToList();
        Assert.Equal(12, kinds.Count);
        // The order matters as well as the counts: a total of 7 means seven own gems followed by
        // five of the opponent's.
        Assert.Equal(Enumerable.Repeat(Gem.Kind.GemSelf, playerGems).Concat(Enumerable.Repeat(Gem.Kind.GemOpponent, 12 - playerGems)), kinds);
        Assert.Equal(playerGems, Bar.BarPosition);
        // the coloured track splits where the gems change hands
        var track = stage.Game.Find("ScoreBar/TopBar/Track");
        // The fill covers the player's share of the track, 7/12 of its width for 7 gems, within
        // half a unit.
        Assert.Equal(track.Size.X * playerGems / 12f, stage.Game.Find("ScoreBar/TopBar/Track/PlayerFill").Size.X, 0.5f);
    }

    [Fact]
    public void A_row_short_of_twelve_gets_the_missing_gems_and_spreads_them_evenly()
    {
        var row = Bar.gemScoreBar;
        // The last gem goes first, so that index 10 still means the same gem on the next line.
        row.GetChild(11).Destroy();
        row.GetChild(10).Destroy();
        Assert.Equal(10, Bar.GemsCount());

        Bar.SetScoreForCurrentUser(8);
        // The small extra beyond the respacing time makes sure the gems have come to rest before
        // they are measured.
        stage.Game.Advance(Velmora.Client.Screens.Battle.ScoreBar.GemRespaceTime + 0.05);

        var gems = Bar.GetScoreBarGems();
        Assert.Equal(12, gems.Count);
        var width = row.Size.X;
        // Positions count from the row's pivot, so the pivot's share of the width is added back.
        // With a width of 120, the pivot at 0.5 and no offset, gem 3 belongs at 30 and has a local
        // position of -30.
        for (var i = 0; i < 12; i++)
            Assert.Equal(width / 12 * i + Bar.gemOffset, gems[i].Node.LocalPosition.X + row.Pivot.X * width, 0.5f);
        Assert.Equal(8, Bar.BarPosition);
    }

    [Fact]
    public void A_bag_not_open_stays_where_it_is_and_one_opened_closes_only_once()
    {
        Bar.ShowScoreBags();
        stage.Game.Advance(1.1);
        Assert.Equal(Bar.semiOpenPos, Bar.BagHeight(forSelf: false), 0.5f);

        // The bag is only half open, not opened, so closing it must leave it where it is.
        Bar.CloseScoreBag(0.3f, forSelf: false);
        stage.Game.Advance(0.4);
        Assert.Equal(Bar.semiOpenPos, Bar.BagHeight(forSelf: false), 0.5f);

        Bar.OpenScoreBag(0.3f, forSelf: false);
        stage.Game.Advance(0.4);
        // Height 0 is the fully open position.
        Assert.Equal(0, Bar.BagHeight(forSelf: false), 0.5f);
        Bar.HideScoreBags();                       // the bags now rest out of sight
        Bar.OpenScoreBag(0.3f, forSelf: false);
        // Closing is asked for in the same moment as opening, with no time between them.
        Bar.CloseScoreBag(0.3f, forSelf: false);
        stage.Game.Advance(0.4);
        // This second close finds nothing open and must not move the bag from its resting place,
        // which is now the hidden position.
        Bar.CloseScoreBag(0.3f, forSelf: false);
        stage.Game.Advance(1.1);
        Assert.Equal(Bar.wholeHidePos, Bar.BagHeight(forSelf: false), 0.5f);
        Assert.Equal(Bar.wholeHidePos, Bar.BagHeight(forSelf: true), 0.5f);
    }

    /// <summary>
    /// The dash appears when the player opened the round and the opponent has yet to play. The
    /// question mark appears when the rival opened it: a score exists but is kept secret.
    /// </summary>
    [Theory]
    [InlineData("me", "-")]
    [InlineData("rival", "?")]
    public void The_opponents_bag_tells_whether_the_opponent_has_played_the_round_without_telling_the_score(string challenger, string shown)
    {
        var battle = stage.Battle(challenger: challenger);
        Bar.SetPlayer(battle.player);
        Bar.SetOpponent(battle.opponent);

        Assert.Equal(shown, Bar.opponentScoreTxt.Text);
        Assert.Equal("0", Bar.playerScoreTxt.Text);
        Assert.Equal("Me - ", Text("ScoreBar/TopBar/PlayerName/Text"));
        Assert.Equal(" - rival", Text("ScoreBar/TopBar/OpponentName/Text"));
    }

    private string Text(string path) => stage.Game.Find<Velmora.Engine.Drawing.Label>(path).Text;

    /// <summary>
    /// Round 1 ended 4 to 1, which moves the bar from 6 to 9. Round 2 stands at 2 + 3 = 5 against
    /// 4, so the new total is 10. The bar must still show 9, while the bags already hold 5 and 4.
    /// </summary>
    [Fact]
    public void Before_the_shootout_the_bar_stands_where_the_last_round_left_it_and_the_bags_hold_the_round_scores()
    {
        var battle = stage.Battle("""
            {"roundNumber":2,"battleStatus":{"rounds":[
              {"me":{"chosenAnswers":[{"score":4}]},"rival":{"chosenAnswers":[{"score":1}]}},
              {"me":{"chosenAnswers":[{"score":2},{"score":3}]},"rival":{"chosenAnswers":[{"score":4}]}}]}}
            """);
        Assert.Equal(2, battle.currentRound.roundNumber);

        Bar.ShowScoreBar();
        Bar.SetPreviousRoundScore();

        Assert.Equal(9, Bar.scoreTotalSelfLastRound);
        Assert.Equal((5, 4), (Bar.scoreSelf, Bar.scoreOpponent));
        Assert.Equal(10, Bar.scoreTotalSelf);
        Assert.Equal(9, Bar.BarPosition);
        Assert.Equal(("5", "4"), (Bar.playerScoreTxt.Text, Bar.opponentScoreTxt.Text));
        Assert.Contains(stage.Log.Infos, l => l == "scoreSelf: 5 scoreOpponent: 4");
    }

    [Fact]
    public void The_bar_hides_itself_when_built_and_shows_with_its_gems_plain()
    {
        Assert.False(Bar.IsShown);
        var gem = Bar.GetScoreBarGems()[3];
        // The gem is set shining beforehand, so the check after showing the bar proves that
        // showing resets it.
        gem.SetState(isShining: true);

        Bar.ShowScoreBar();

        Assert.True(Bar.IsShown);
        Assert.Equal((1f, 0f), (gem.image.Alpha, gem.imageShine.Alpha));
        Bar.ShowDidntRespondLabel(forSelf: false);
        stage.Game.Advance(0.9);
        Assert.Equal(1, Bar.opponentDidntRespond.Alpha);
        // Hiding takes effect at once, with no time passed, and takes the opponent's label along
        // with the bar.
        Bar.HideScoreBar();
        Assert.Equal((0f, 0f), (Bar.canvasGroup.Alpha, Bar.opponentDidntRespond.Alpha));
    }

    [Fact]
    public void A_gem_changes_hands_with_its_pictures_and_shines_then_settles_back()
    {
        var gem = Bar.GetScoreBarGems()[0];
        gem.ChangeGemKind(forSelf: false);
        Assert.Equal(Gem.Kind.GemOpponent, gem.gemKind);
        // The halo uses the plain gem picture; only the shine has one of its own.
        Assert.Equal((Gem.OpponentGemPicture, Gem.OpponentShinePicture, Gem.OpponentGemPicture),
            (gem.gemGraphic.fileName, gem.shineGraphic.fileName, gem.haloGraphic.fileName));

        // The shine peaks after the first 0.2 s and fades over the next 0.5 s. The checks fall at
        // 0.2 s and 0.75 s, the second just past the end at 0.7 s.
        gem.Shine(0.2f, 0.5f);
        stage.Game.Advance(0.2);
        Assert.True(gem.imageShine.Alpha > 0.9f && gem.image.Alpha < 0.1f, $"at its brightest: shine {gem.imageShine.Alpha}, plain {gem.image.Alpha}");
        stage.Game.Advance(0.55);
        Assert.Equal((1f, 0f), (gem.image.Alpha, gem.imageShine.Alpha));

        gem.HaloGlow();
        stage.Game.Advance(0.5);
        // Half a second in, the halo is at about half strength; at 1.25 s in all it must be gone
        // completely.
        Assert.Equal(0.5f, gem.glowingHalo.Alpha, 0.02f);
        stage.Game.Advance(0.75);
        Assert.Equal(0, gem.glowingHalo.Alpha);
    }
}
