/*
 * Runs the same battle animations with and without reduced motion and compares their outcome,
 * texts and duration. PlayShootout plays a whole shootout and FlyGems a single flight of gems;
 * both drive the stage in small steps and return a summary, which the tests compare between a
 * normal and a reduced run. The last test follows one page through its fade in and out. The
 * setting is put in place before any animation starts.
 */
using Velmora.Client.Screens.Battle;
using Velmora.Client.Tests.BattleScreens;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Tests.Settings;

/// <summary>Reduced motion: the same outcome and the same texts, in less time, without slides or the flash.</summary>
public sealed class ReducedMotionTests
{
    // what a run of the shootout leaves, and how it got there
    private sealed record ShootoutRun(int Bar, int Gems, string Reviews, string Texts, double Seconds, float BrightestFlash);

    /// <summary>
    /// The rounds are written as own score, colon, rival's score, separated by spaces. "4:0 4:0"
    /// gives a battle of two rounds in which the player scores 4 and the rival 0 each time.
    /// </summary>
    private static ShootoutRun PlayShootout(string rounds, bool reduced)
    {
        using var stage = new BattleStage(ShootoutScreen.Build, ScoreBar.Layout, ScreenFlash.Layout);
        stage.Session.Settings.ReducedMotion = reduced;
        var reviews = new List<(bool, bool)>();
        stage.Session.ShowRoundReview = (ended, victory) => reviews.Add((ended, victory));
        var screen = ShootoutScreen.instance!;
        // Both runs get the same seed, so a difference between them cannot come from the
        // animator's random choices.
        screen.animator.random = new Random(7);
        double? endedAt = null;
        var clock = 0.0;
        // The clock is raised only after a step's body, so an end that falls within a step is
        // noted with the time at which that step began, to within 0.05 seconds.
        screen.animator.AnimationEnded += () => endedAt = clock;
        var list = rounds.Split(' ').Select(r => r.Split(':')).ToList();
        static string Side(string gems) => "{\"chosenAnswers\":[{\"score\":" + gems + "}]}";
        var json = string.Join(",", list.Select(r => "{\"me\":" + Side(r[0]) + ",\"rival\":" + Side(r[1]) + "}"));
        BattleModel.currentBattle = Support.BattleWorld.BattleOf("{\"roundNumber\":" + list.Count + ",\"battleStatus\":{\"rounds\":[" + json + "]}}", "RUNNING");

        screen.ShowShootoutScreen();
        var flash = 0f;
        var texts = new SortedSet<string>(StringComparer.Ordinal);
        // Runs until the round review is asked for, or for 40 seconds at most, so a shootout that
        // never ends fails the assertion below instead of hanging.
        for (; clock < 40 && reviews.Count == 0; clock += 0.05)
        {
            stage.Game.Advance(0.05);
            // The brightest value seen is kept, because the flash has faded again by the time the
            // run is over.
            flash = MathF.Max(flash, ScreenFlash.instance!.Alpha);
            foreach (var label in stage.Stage.Root.GetComponentsInChildren<Label>())
                if (label.Text.Length > 0) texts.Add(label.Node.Path + "=" + label.Text);
        }
        Assert.NotNull(endedAt);
        return new ShootoutRun(stage.Bar.BarPosition, stage.Bar.GemsCount(), string.Join(",", reviews), string.Join("\n", texts), endedAt!.Value, flash);
    }

    [Theory]
    [InlineData("5:3")]
    [InlineData("4:0 4:0")]
    [InlineData("1:4")]
    [InlineData("0:3 0:5")]
    public void The_shootout_ends_the_same_with_the_same_texts_sooner_and_without_the_flash(string rounds)
    {
        var normal = PlayShootout(rounds, reduced: false);
        var reduced = PlayShootout(rounds, reduced: true);

        Assert.Equal((normal.Bar, normal.Gems, normal.Reviews), (reduced.Bar, reduced.Gems, reduced.Reviews));
        Assert.Equal(normal.Texts, reduced.Texts);
        // The reduced run must take less than 70 percent of the normal time: against 10 seconds,
        // less than 7.
        Assert.True(reduced.Seconds < 0.7 * normal.Seconds, $"{reduced.Seconds:0.0} s against {normal.Seconds:0.0} s");
        // Proves that the normal run does flash; otherwise the zero expected of the reduced run
        // would show nothing.
        Assert.True(normal.BrightestFlash > 0.5f, "the normal run flashes");
        Assert.Equal(0, reduced.BrightestFlash);
    }

    /// <summary>
    /// Lets the gems of one right answer fly to the score bar and returns each count the bar showed
    /// on the way, with the time until the finished callback ran.
    /// </summary>
    private static (List<string> Counts, double Seconds) FlyGems(bool reduced, int score)
    {
        using var stage = new BattleStage(BattleStage.AnswerPage, ScoreBar.Layout);
        stage.Session.Settings.ReducedMotion = reduced;
        var scoring = stage.Game.Find("Page/Answer").RequireComponent<ScoringAnimator>();
        var done = false;
        scoring.OnSuccessAnimationFinishedCB = () => done = true;
        stage.Bar.ShowScoreBar();
        stage.Bar.ShowScoreBags();
        // The bar and its bags get time to appear first, so their entrance is not part of the
        // measured flight.
        stage.Game.Advance(1.1);

        scoring.ShowSuccessScoreAnimation(score);
        var counts = new List<string>();
        var seconds = 0.0;
        for (; seconds < 20 && !done; seconds += 1 / 60.0)
        {
            stage.Game.Frame();
            // A count is added only when it differs from the last one, so the list holds the
            // sequence of numbers and not how many frames each stayed. That makes the quicker run
            // comparable with the normal one.
            if (counts.LastOrDefault() != stage.Bar.playerScoreTxt.Text) counts.Add(stage.Bar.playerScoreTxt.Text);
        }
        Assert.True(done, "the gems' flight ends");
        return (counts, seconds);
    }

    [Fact]
    public void The_gems_of_a_right_answer_fly_sooner_and_are_counted_one_by_one_as_ever()
    {
        var normal = FlyGems(reduced: false, score: 5);
        var reduced = FlyGems(reduced: true, score: 5);

        Assert.Equal(normal.Counts, reduced.Counts);
        Assert.Equal("5", reduced.Counts[^1]);
        Assert.True(reduced.Seconds < 0.8 * normal.Seconds, $"{reduced.Seconds:0.00} s against {normal.Seconds:0.00} s");
    }

    [Fact]
    public void A_page_fades_in_where_it_rests_instead_of_sliding_and_takes_taps_once_it_is_there()
    {
        using var stage = new BattleStage(RoundTopicScreen.Build);
        stage.Session.Settings.ReducedMotion = true;
        var page = stage.Session.roundTopicScreen!;
        var arrived = false;

        page.AnimationTurnOnScreen(() => arrived = true);
        // Stopping halfway through the fade shows the page already at its resting place but only
        // partly opaque, with its callback still to come.
        stage.Game.Advance(IHUD.SCREEN_APPEAR_ANIM_TIME / 2);

        Assert.Equal(page.startPos, page.Node.AnchoredPosition);
        Assert.InRange(page.cg.Alpha, 0.05f, 0.99f);
        Assert.True(page.IsSliding);
        Assert.False(arrived);

        // The other half of the fade, with 0.05 seconds to spare for the last step.
        stage.Game.Advance(IHUD.SCREEN_APPEAR_ANIM_TIME / 2 + 0.05);
        Assert.True(arrived);
        Assert.Equal(1, page.cg.Alpha);
        Assert.False(page.IsSliding);

        page.AnimationDownwardsTurnOffScreen();
        stage.Game.Advance(IHUD.SCREEN_APPEAR_ANIM_TIME / 2);
        Assert.Equal(page.startPos, page.Node.AnchoredPosition);
        stage.Game.Advance(IHUD.SCREEN_APPEAR_ANIM_TIME);
        Assert.False(page.Node.ActiveSelf);
        // The alpha is back at 1 although the page has faded out: hiding is done by deactivating
        // the node, so the page is not left transparent.
        Assert.Equal(1, page.cg.Alpha);
    }
}
