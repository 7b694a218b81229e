/*
 * Plays the round's screens on a simulated stage, from the topic card through the questions to the
 * hand-over, and checks what the player would see and what gets recorded. A test builds a
 * `BattleScreenWorld` first, because the screens are reached through static instances, and then
 * drives it with taps, keys and advances of game time. Nothing moves between those advances, so
 * the seconds passed are part of what is tested. Tests about answering go through `StartRound` and
 * `UntilAnswersShown` before they touch an answer.
 */
using Velmora.Client.Battle;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Ui;
using Velmora.Engine.Input;

namespace Velmora.Client.Tests.Screens.Battle;

public sealed class RoundFlowTests
{
    /// <summary>
    /// Ids count from 1, so `Questions(3)` gives q1, q2 and q3. Later taps build on these ids, as
    /// in "q1-wrong1".
    /// </summary>
    private static Question[] Questions(int count) => Enumerable.Range(1, count).Select(i => BattleScreenWorld.Textual("q" + i)).ToArray();

    [Fact]
    public void Round_one_names_its_three_questions_worth_up_to_three_gems()
    {
        using var world = new BattleScreenWorld(Questions(3));
        var screen = RoundTopicScreen.instance!;

        screen.ShowRoundTopicScreen();

        Assert.Equal("ROUND 1", screen.roundNumberText.Text);
        Assert.Equal("3 TOPIC_QUESTIONS", screen.noOfQuestionsText.Text);
        Assert.Equal("x1-3", screen.pointsPerQuestionText.Text);
        // An even score puts the bar at 6, the middle of its 12 gems.
        Assert.Equal(6, world.Bar.BarPosition);
        Assert.Equal(12, world.Bar.GemsCount());
    }

    [Fact]
    public void Round_five_has_five_questions_and_the_bar_stands_where_round_four_left_it()
    {
        // four rounds played by both: I won 3 gems more than the rival
        var played = string.Join(",", new[] { (3, 1), (1, 3), (4, 2), (2, 1) }.Select(r =>
            $$$"""{"me":{"chosenAnswers":[{"questionId":"a","answerId":"x","score":{{{r.Item1}}},"elapsedTime":1,"usedPowerup":""}]},"rival":{"chosenAnswers":[{"questionId":"a","answerId":"x","score":{{{r.Item2}}},"elapsedTime":1,"usedPowerup":""}]}}"""));
        // The round differences are 2, -2, 2 and 1, which add up to the 3 gems expected below on
        // top of the middle position 6. Four finished rounds go with `round: 5`, the one about to
        // be played.
        using var world = new BattleScreenWorld(Questions(5), round: 5, rounds: played);
        var screen = RoundTopicScreen.instance!;

        screen.ShowRoundTopicScreen();

        Assert.Equal("ROUND 5", screen.roundNumberText.Text);
        Assert.Equal("5 TOPIC_QUESTIONS", screen.noOfQuestionsText.Text);
        Assert.Equal("x1-5", screen.pointsPerQuestionText.Text);
        Assert.Equal(6 + 3, world.Bar.BarPosition);
    }

    [Fact]
    public void A_sliding_topic_screen_ignores_taps_until_it_has_arrived_then_its_start_begins_the_questions()
    {
        using var world = new BattleScreenWorld(Questions(3));
        var started = false;
        var screen = RoundTopicScreen.instance!;
        screen.Started += () => started = true;

        screen.ShowRoundTopicScreen();
        // No game time has passed since the screen was shown, so this tap lands while it is still
        // sliding and must be lost.
        world.Game.Tap(RoundTopicScreen.NodeName + "/" + RoundTopicScreen.StartButtonName);
        Assert.False(started);

        // After 0.6 s the slide is over and the start button holds the focus, which is why Enter
        // alone is enough to start.
        world.Game.Advance(0.6);
        Assert.Equal(RoundTopicScreen.NodeName + "/" + RoundTopicScreen.StartButtonName, world.Game.Focused);
        world.Game.Key(Key.Enter);

        Assert.True(started);
        // Alerts are held back from the moment the questions begin; the hand-over at the end of
        // the round releases them again.
        Assert.True(AlertDispatcher.HoldAlerts());
        Assert.Contains("35", world.Heard());
        Assert.Equal("q1", world.Page.question!.id);
        Assert.Equal(0, world.Sequencer.currentQuestionID);
        Assert.True(world.Bar.IsShown);
        // The score bags need time to rise to their half-open height, so they are checked only
        // after 1.6 s. The last argument of the height check is a tolerance, not a height.
        world.Game.Advance(1.6);
        Assert.True(world.Bar.shouldShowScoreBags);
        Assert.Equal(world.Bar.semiOpenPos, world.Bar.BagHeight(forSelf: true), 0.5f);
        Assert.Equal(1, world.Bar.playerNameTxt.Alpha);
    }

    /// <summary>
    /// Digits and letters are two ways to name the same four places: D3 and C both mean slot 2, the
    /// third button.
    /// </summary>
    [Theory]
    [InlineData(Key.D1, 0)] [InlineData(Key.D2, 1)] [InlineData(Key.D3, 2)] [InlineData(Key.D4, 3)]
    [InlineData(Key.A, 0)] [InlineData(Key.B, 1)] [InlineData(Key.C, 2)] [InlineData(Key.D, 3)]
    public void An_answer_key_answers_with_the_button_in_its_place(Key key, int slot)
    {
        using var world = new BattleScreenWorld(Questions(3));
        world.StartRound();
        world.UntilAnswersShown();
        // The expected id is read from the button on screen, before the key is pressed, so the
        // test holds whatever order the answers are laid out in.
        var expected = world.Page.answerBtns[slot].answer!.id;

        world.Game.Key(key);

        Assert.Equal(expected, world.Recorded(world.Round.questionList!.questions[0])?.answerId);
    }

    [Fact]
    public void Every_answer_is_reachable_by_the_focus_ring_and_Enter_answers_with_the_focused_one()
    {
        using var world = new BattleScreenWorld(Questions(3));
        world.StartRound();
        world.UntilAnswersShown();

        var reached = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // The first Tab must land on the first answer. The fourth leaves the focus on index 3,
            // and that is the answer Enter has to give below.
            world.Game.Key(Key.Tab);
            reached.Add(world.Game.Focused!);
        }
        Assert.Equal(world.Page.answerBtns.Select(b => b.Node.Path), reached);
        world.Game.Key(Key.Enter);
        Assert.Equal(world.Page.answerBtns[3].answer!.id, world.Recorded(world.Round.questionList!.questions[0])?.answerId);
    }

    /// <summary>
    /// Who opened the round decides where it leads: a player who opened it goes on to wait for the
    /// rival, while one who replies to the rival's opening goes to the recap.
    /// </summary>
    [Theory]
    [InlineData("me", "waiting")]
    [InlineData("rival", "recap")]
    public void After_the_last_question_the_round_is_finished_and_the_player_handed_over(string opener, string handedOverTo)
    {
        using var world = new BattleScreenWorld(Questions(1), challenger: opener);
        world.StartRound();
        world.UntilAnswersShown();

        world.Game.Tap(world.ButtonOf("q1-wrong1"));
        // The answer's aftermath and the closing of the round both have to fit in these 2.2 s,
        // since the hand-over is checked right after.
        world.Game.Advance(2.2);

        Assert.Equal(handedOverTo, world.HandedOverTo);
        Assert.NotNull(world.Round.submission);
        Assert.False(AlertDispatcher.HoldAlerts());
        Assert.False(world.Sequencer.questionScreens[1].Node.ActiveSelf);
        // The sequencer's node is checked later than the hand-over, 3.3 s after the tap, to leave
        // it time to go away.
        world.Game.Advance(1.1);
        Assert.False(world.Sequencer.Node.ActiveSelf);
    }

    /// <summary>
    /// The page follows the parity of the question's index: 0 and 2 use the first page, 1 and 3 the
    /// second. The number shown is the index plus one.
    /// </summary>
    [Fact]
    public void Questions_alternate_between_the_two_pages_and_each_question_is_numbered()
    {
        using var world = new BattleScreenWorld(Questions(4));
        world.StartRound();
        var pages = new List<string>();
        for (var q = 0; q < 4; q++)
        {
            world.UntilAnswersShown();
            pages.Add(world.Page.Name);
            Assert.Equal("power_up_system_question " + (q + 1),
                world.Page.Node.Require(QuestionScreen.TextualAreaName + "/" + QuestionScreen.QuestionPanelName + "/" + QuestionScreen.TopicNamePath)
                    .RequireComponent<Engine.Drawing.Label>().Text);
            world.Game.Tap(world.ButtonOf("q" + (q + 1) + "-wrong1"));
            // This wait carries the game past the answered question; without it the next pass
            // could still find the old page.
            world.Game.Advance(2.2);
        }
        Assert.Equal(["QuestionScreen0", "QuestionScreen1", "QuestionScreen0", "QuestionScreen1"], pages);
        // Switching pages must not lose answers: the four given on two pages end up in one store
        // for the player.
        Assert.Equal(4, world.Round.ChosenAnswerStore().GetChosenAnswersForPlayer(world.Me).Count);
    }
}
