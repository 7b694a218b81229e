/*
 * Plays the answer button's scoring animations on a headless battle stage and checks what shows
 * and sounds at chosen moments. The constructor takes both animators from one button node, hooks
 * counters to their completion callbacks, opens the score bar with its bags and lets that intro
 * pass. Each test then triggers an animation, steps the stage with Advance or Frame, and reads
 * nodes, bar texts and counters. Times add up from the trigger, so changing one step shifts the
 * checks after it.
 */
using System.Numerics;
using Velmora.Client.Battle;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Building;
using Velmora.Engine.Scene;

namespace Velmora.Client.Tests.BattleScreens;

public sealed class ScoringAnimationTests : IDisposable
{
    private readonly BattleStage stage = new(BattleStage.AnswerPage, ScoreBar.Layout);
    private readonly ScoringAnimator scoring;
    private readonly KnowledgePointAnimator point;
    /// <summary>
    /// xUnit builds a new instance for each test, so the counts start at zero and an expected 1
    /// also rules out a second call.
    /// </summary>
    private int successes, failures, points;

    public ScoringAnimationTests()
    {
        var button = stage.Game.Find("Page/Answer");
        scoring = button.RequireComponent<ScoringAnimator>();
        point = button.RequireComponent<KnowledgePointAnimator>();
        scoring.OnSuccessAnimationFinishedCB = () => successes++;
        scoring.OnFailureAnimationFinishedCB = () => failures++;
        point.onAnimationCompletedCB = () => points++;
        stage.Bar.ShowScoreBar();
        stage.Bar.ShowScoreBags();
        stage.Game.Advance(1.1);
        // The result is dropped on purpose: the intro's sounds must not be counted in a test's
        // own.
        stage.Heard();
    }

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// A gem is found only while it is a direct child of the player's bag, so one still waiting on
    /// the button does not count. The list is a snapshot; ask again after advancing.
    /// </summary>
    private List<Node> FlyingGems() =>
        stage.Bar.playerScoreBag.Children.Where(c => c.Name.StartsWith("FlyingGem", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_right_answer_worth_five_sends_five_gems_into_the_bag_which_counts_one_per_landing()
    {
        scoring.ShowSuccessScoreAnimation(5);
        // The first gem leaves 1.5 s after the tap, so 1.45 s stops just short of it.
        stage.Game.Advance(1.45);
        Assert.Empty(FlyingGems());                // the gems wait on the button, the bag opens
        Assert.Equal(0, stage.Bar.BagHeight(forSelf: true), 0.5f);

        // Texts are added only when they change, which leaves the sequence of values shown.
        // LastOrDefault is null on the empty list, so the initial "0" is recorded too. Gems leave
        // 0.25 s apart and fly 0.75 s: the fifth leaves at 2.5 s and lands at 3.25 s, inside the
        // 120 frames.
        var counts = new List<string>();
        for (var t = 0; t < 120; t++)
        {
            stage.Game.Frame();
            if (counts.LastOrDefault() != stage.Bar.playerScoreTxt.Text) counts.Add(stage.Bar.playerScoreTxt.Text);
        }

        Assert.Equal(["0", "1", "2", "3", "4", "5"], counts);
        Assert.Equal(5, stage.Bar.currentPlayerScore);
        var heard = stage.Heard();
        // One clip plays once however many gems there are, the other once for each gem.
        Assert.Single(heard, h => h.Contains("Sounds/20"));
        Assert.Equal(5, heard.Count(h => h.Contains("Sounds/19_rnd")));
    }

    [Fact]
    public void The_success_callback_runs_once_the_last_gem_has_settled_and_the_bag_has_closed_again()
    {
        scoring.ShowSuccessScoreAnimation(3);
        // the last of three leaves 2 s after the tap and the callback follows 2.75 s later
        stage.Game.Advance(4.7);
        // 4.7 s is just short of 2 + 2.75 = 4.75 s and the next 0.1 s steps past it, which pins
        // the callback to that tenth of a second.
        Assert.Equal(0, successes);
        stage.Game.Advance(0.1);
        Assert.Equal(1, successes);
        Assert.Equal(stage.Bar.semiOpenPos, stage.Bar.BagHeight(forSelf: true), 0.5f);
        Assert.Empty(FlyingGems());
        Assert.Equal(0, scoring.gemsBackground.Alpha);
    }

    [Fact]
    public void A_gem_flies_a_curve_and_ends_its_flight_where_the_bag_takes_it()
    {
        scoring.ShowSuccessScoreAnimation(1);
        // One frame past the launch, so the gem already belongs to the bag and has barely left its
        // starting point.
        stage.Game.Advance(1.5 + 1 / 60.0);
        var gem = Assert.Single(FlyingGems());
        var start = gem.WorldPosition;
        // The holder moves with the bag, so this point serves only the flight; the landing check
        // asks for the holder again.
        var end = stage.Bar.GetGemHolder(forSelf: true).WorldPosition;

        // Half of the 0.75 s flight, where the curve is compared with the midpoint of the straight
        // line.
        stage.Game.Advance(0.375);
        var middle = gem.WorldPosition;
        var straight = Vector2.Lerp(start, end, 0.5f);
        // bent sideways by the curve factor, not on the straight line from button to bag
        Assert.True(Vector2.Distance(middle, straight) > 0.05f * Vector2.Distance(start, end),
            $"the gem at {middle} is on the straight line through {straight}");

        stage.Game.Advance(0.375 + 1 / 60.0);
        Assert.False(gem.IsDestroyed);
        // in the bag, at its holder (the bag starts closing as the last gem lands, and takes it along)
        var holder = stage.Bar.GetGemHolder(forSelf: true);
        Assert.Same(stage.Bar.playerScoreBag, gem.Parent);
        Assert.Equal(holder.WorldPosition.X, gem.WorldPosition.X, 0.5f);
        Assert.Equal(holder.WorldPosition.Y, gem.WorldPosition.Y, 0.5f);
        Assert.Equal("1", stage.Bar.playerScoreTxt.Text);
        // A landed gem stays in the bag for a moment before it is destroyed, hence the two checks
        // 0.2 s apart.
        stage.Game.Advance(0.2);
        Assert.True(gem.IsDestroyed);
    }

    [Fact]
    public void The_gems_that_reach_the_bag_are_the_gems_the_round_scored()
    {
        var battle = stage.Battle();
        var round = battle.currentRound;
        stage.Bar.SetPlayer(battle.player);
        var question = new Question(JsonValue.Parse("""
            {"ID":"q1","Description":"?","AnswerTime":10,"Answers":[{"ID":"a","Correct":true},{"ID":"b","Correct":false}]}
            """));

        // Registering the answer both records it in the round and returns its gems. The same
        // number drives the animation, so the bag's text can be compared with the round's own
        // score.
        var gems = round.RegisterAnswer(question.CorrectAnswer(), question, 7.5f, "");
        scoring.ShowSuccessScoreAnimation(gems);
        stage.Game.Advance(6);

        Assert.Equal(3, gems);                     // round 1: up to 3 gems, 7.5 of 10 s left
        Assert.Equal(round.ScoreFor(battle.player).ToString(), stage.Bar.playerScoreTxt.Text);
        Assert.Equal(1, successes);
    }

    [Fact]
    public void A_wrong_answer_flashes_the_empty_gem_and_goes_on_after_about_two_seconds_without_touching_the_bag()
    {
        scoring.ShowFailureAnimation();
        stage.Game.Advance(0.6);
        Assert.Equal(1, scoring.emptyGem.Alpha);
        stage.Game.Advance(1.4);
        // 0.6 + 1.4 = 2 s in, the callback is still due; at 2.2 s it has run.
        Assert.Equal(0, failures);
        stage.Game.Advance(0.2);

        Assert.Equal(1, failures);
        Assert.Equal(0, scoring.emptyGem.Alpha);
        Assert.Equal("0", stage.Bar.playerScoreTxt.Text);
        Assert.Equal(stage.Bar.semiOpenPos, stage.Bar.BagHeight(forSelf: true), 0.5f);
    }

    [Fact]
    public void The_button_shrinks_into_the_knowledge_point_which_rises_off_it_and_fades()
    {
        var morph = stage.Game.Find("Page/Answer/Morpher");
        // Kept before the animation shrinks the node, as ResetState has to bring back exactly this
        // size.
        var restSize = morph.Size;
        point.PerformAnimation();
        stage.Game.Advance(0.3);
        Assert.Equal(point.smallMorphSize.X, morph.Size.X, 1f);

        stage.Game.Advance(0.45);
        Assert.Equal(1, point.point.Alpha);
        Assert.Equal(0, morph.LocalScale.X);
        Assert.Contains(stage.Heard(), h => h.Contains("Sounds/49"));

        stage.Game.Advance(1.0);
        Assert.Equal(0, point.point.Alpha);
        Assert.True(point.pointRT.AnchoredPosition.Y > 250);
        // At 1.75 s the point has already faded, yet the callback comes only by 2.1 s: invisible
        // does not mean finished.
        Assert.Equal(0, points);
        stage.Game.Advance(0.35);
        Assert.Equal(1, points);

        point.ResetState();
        Assert.Equal(restSize, morph.Size);
        Assert.False(point.pointRT.ActiveSelf);
    }
}
