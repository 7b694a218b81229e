/*
 * Checks what each power-up does to a question page once it is fired, and what is then recorded
 * for the answer. The tests play a real round in a BattleScreenWorld, where time moves only when
 * the test advances it, so the waits are sums of animation lengths. Most skip the panel and its
 * announcement by calling FirePowerUp as soon as the answers can be tapped. They then read the
 * page, its timer and the round's stored answers. The Flip test instead takes the rival's power-up
 * from stored round data.
 */
using System.Numerics;
using Velmora.Client.Battle;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;

namespace Velmora.Client.Tests.Screens.Battle;

public sealed class PowerUpEffectTests
{
    /// <summary>
    /// Plays up to the moment the first question's answers are active and its clock runs. The
    /// second question is there so that a test can see the round move on. The caller owns the world
    /// and must dispose it, which also fails the test if faults were logged.
    /// </summary>
    private static BattleScreenWorld AnsweringFirstQuestion(float answerTime = 10)
    {
        var world = new BattleScreenWorld([BattleScreenWorld.Textual("q1", answerTime), BattleScreenWorld.Textual("q2")]);
        world.StartRound();
        world.UntilAnswersShown();
        return world;
    }

    [Fact]
    public void Freeze_holds_the_clock_for_thirty_seconds_then_it_runs_on_from_where_it_stood()
    {
        using var world = AnsweringFirstQuestion();
        var page = world.Page;
        // The timer counts down, so about 8 of the 10 seconds are left when the Freeze stops it.
        world.Game.Advance(2);
        world.FirePowerUp(PowerUpType.Freeze);
        var frozenAt = page.timer.GetTimer();

        // The frost takes about a second to grow to full size, and only then do the thirty seconds
        // begin. The answers can be tapped meanwhile.
        world.Game.Advance(1.05);
        Assert.True(page.freezeFrameMorpher.ActiveSelf);
        Assert.Equal(QuestionScreen.FreezeFrameSize, page.freezeFrameMorpher.SizeDelta.X, 1);
        Assert.True(world.Button("q1-right").button.Interactable);
        // Coarser frames make the long wait cheaper; the tolerance of 0.2 s below allows for them.
        world.Game.Host.FrameSeconds = 1.0 / 20;
        world.Game.Advance(15);
        Assert.Equal(15, page.freezeSecondsLeft, 0.2);
        // About 31.1 s after firing, the one second of frost and the thirty of countdown are over,
        // yet the clock still stands.
        world.Game.Advance(15.05);
        Assert.Equal(frozenAt, page.timer.GetTimer());
        Assert.False(page.timer.isTimerRunning);

        // the frost leaves over a second; 0.4 s after the thaw began the clock runs again
        world.Game.Advance(0.45);
        Assert.True(page.timer.isTimerRunning);
        world.Game.Advance(0.6);
        Assert.Equal(0, page.freezeFrameMorpher.SizeDelta.X, 1);
        // The clock has run for more than 0.4 s since the thaw, counting down from the frozen
        // value without a jump.
        Assert.True(page.timer.GetTimer() < frozenAt - 0.4f);
        Assert.Equal("Freeze", page.usedPowerupThisQuestion);
        Assert.Contains("Freeze", world.Round.powerUpsUsedThisRound);
    }

    [Fact]
    public void An_answer_during_a_Freeze_stops_the_countdown_and_carries_the_frozen_seconds()
    {
        using var world = AnsweringFirstQuestion();
        var page = world.Page;
        world.Game.Advance(2);
        world.FirePowerUp(PowerUpType.Freeze);
        var frozenAt = page.timer.GetTimer();
        world.Game.Host.FrameSeconds = 1.0 / 20;
        // One second for the frost and ten of the countdown, which leaves about 20 of the 30
        // seconds.
        world.Game.Advance(1 + 10);

        world.Game.Tap(world.ButtonOf("q1-right"));
        var countdown = page.freezeSecondsLeft;
        // Longer than the 20 seconds left, so a countdown that still ran would reach its end here.
        world.Game.Advance(25);

        Assert.Equal(20, countdown, 0.3);
        Assert.Equal(countdown, page.freezeSecondsLeft);
        var recorded = world.Recorded(world.Round.questionList!.questions[0])!;
        // The field elapsedTime holds the timer's reading, which is the seconds left and not the
        // seconds used.
        Assert.Equal((frozenAt, "Freeze"), (recorded.elapsedTime, recorded.usedPowerup));
        // The score is the share of the answer time left, times 3, plus 1, cut to a whole number:
        // 8 of 10 seconds give 3.4, so 3.
        Assert.Equal((int)(frozenAt / 10 * 3 + 1), recorded.score);
    }

    [Fact]
    public void DoubleChoice_with_a_wrong_then_a_right_pick_scores_the_right_one_and_marks_the_wrong_one()
    {
        using var world = AnsweringFirstQuestion();
        var page = world.Page;
        world.FirePowerUp(PowerUpType.DoubleChoice);
        Assert.True(page.doubleChoiceInUse);
        world.Game.Advance(1.1);
        Assert.All(page.answerBtns, b => Assert.True(b.doubleChoiceDot.Node.ActiveSelf));

        // The first pick only selects the button; nothing is recorded until a second one is made.
        world.Game.Tap(world.ButtonOf("q1-wrong3"));
        world.Game.Advance(0.35);
        Assert.Null(world.Recorded(world.Round.questionList!.questions[0]));
        world.Game.Tap(world.ButtonOf("q1-right"));
        // Read straight after the second tap, because the score depends on the time left at that
        // moment.
        var secondsLeft = page.timer.GetTimer();
        // Adds up to 2.75 s, enough for the reveal of both picks to play through before the marks
        // are checked.
        world.Game.Advance(0.35 + 0.3 + 2 * 0.3 + 0.3 + 2 * 0.3 + 0.3 + 0.3);

        var recorded = world.Recorded(world.Round.questionList.questions[0])!;
        Assert.Equal(("q1-right", "DoubleChoice"), (recorded.answerId, recorded.usedPowerup));
        Assert.Equal((int)(secondsLeft / 10 * 3 + 1), recorded.score);
        Assert.Equal(world.Session.Palette.incorrectColor, world.Button("q1-wrong3").colorOverlay.Color);
        Assert.True(world.Button("q1-wrong3").doubleChoiceDotWrong.Node.ActiveSelf);
        Assert.Contains("23", world.Heard());
    }

    [Fact]
    public void DoubleChoice_with_two_wrong_picks_registers_the_later_one_and_moves_on_without_a_failure_animation()
    {
        using var world = AnsweringFirstQuestion();
        var page = world.Page;
        world.FirePowerUp(PowerUpType.DoubleChoice);
        world.Game.Advance(1.1);

        // picked in this order, but the later in layout order is the one registered
        var wrong = page.answerBtns.Where(b => !b.answer!.isCorrectAnswer).ToList();
        world.Game.Tap(wrong[2].Node.Path);
        world.Game.Advance(0.35);
        world.Game.Tap(wrong[0].Node.Path);
        // Throws away the sounds so far, so that the check at the end covers only what follows the
        // second pick.
        world.Heard();
        world.Game.Advance(3.5);

        var recorded = world.Recorded(world.Round.questionList!.questions[0])!;
        Assert.Equal((wrong[2].answer!.id, 0), (recorded.answerId, recorded.score));
        // Two picks still make one stored answer for the player.
        Assert.Single(world.Round.ChosenAnswerStore().GetChosenAnswersForPlayer(world.Me));
        Assert.Equal("q2", world.Page.question!.id);
        Assert.DoesNotContain("26", world.Heard());
    }

    [Fact]
    public void Unpicking_under_DoubleChoice_gives_the_button_back_its_colour_and_it_can_be_picked_again()
    {
        using var world = AnsweringFirstQuestion();
        world.FirePowerUp(PowerUpType.DoubleChoice);
        world.Game.Advance(1.1);
        var button = world.Button("q1-wrong1");

        world.Game.Tap(world.ButtonOf("q1-wrong1"));
        world.Game.Advance(0.35);
        Assert.True(button.isSelected);
        // A second tap on the same button takes the pick back instead of counting as the second
        // choice.
        world.Game.Tap(world.ButtonOf("q1-wrong1"));
        world.Game.Advance(0.35);

        Assert.False(button.isSelected);
        Assert.Equal(button.answerTextColor, button.answerText!.Color);
        Assert.False(button.selectedOverlayUp.Node.ActiveSelf);
        Assert.True(button.button.Interactable);
        world.Game.Tap(world.ButtonOf("q1-wrong1"));
        world.Game.Advance(0.35);
        Assert.True(button.isSelected);
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    public void FiftyFifty_sends_two_wrong_answers_off_the_screen_and_never_the_right_one(int seed)
    {
        using var world = AnsweringFirstQuestion();
        // Set after the answers were placed, so the seeds vary only what is drawn from here on.
        Question.ShuffleRandom = new Random(seed);
        var page = world.Page;
        // The starting positions are needed because a button counts as gone when it has moved more
        // than 1000 units sideways from its own place.
        var placed = page.answerBtns.ToDictionary(b => b, b => b.Node.AnchoredPosition.X);
        world.FirePowerUp(PowerUpType.FiftyFifty);
        world.Game.Advance(2.1);

        var gone = page.answerBtns.Where(b => Math.Abs(b.Node.AnchoredPosition.X - placed[b]) > 1000).ToList();
        Assert.Equal(2, gone.Count);
        Assert.All(gone, b => Assert.False(b.answer!.isCorrectAnswer));
        // stacked at x = 0: the first leaves to the right, the second to the left
        Assert.Single(gone, b => b.Node.AnchoredPosition.X > placed[b]);
        Assert.True(world.Game.IsTappable(world.ButtonOf("q1-right")));
        Assert.True(page.timer.isTimerRunning);
        Assert.All(gone, b => Assert.False(b.button.Interactable));
    }

    [Fact]
    public void The_opponents_Flip_turns_over_the_buttons_of_its_own_question_only()
    {
        // the rival opened round 1 and left a Flip on the second question
        var rivalAnswers = """
            {"rival":{"chosenAnswers":[
            {"questionId":"q1","answerId":"q1-right","score":3,"elapsedTime":9,"usedPowerup":""},
            {"questionId":"q2","answerId":"q2-right","score":3,"elapsedTime":9,"usedPowerup":"Flip"},
            {"questionId":"q3","answerId":"q3-right","score":3,"elapsedTime":9,"usedPowerup":""}]}}
            """;
        // With the rival as challenger, round 1 is opened by the rival, and the stored answers are
        // what "me" receives power-ups from.
        using var world = new BattleScreenWorld([BattleScreenWorld.Textual("q1"), BattleScreenWorld.Textual("q2"), BattleScreenWorld.Textual("q3")],
            challenger: "rival", rounds: rivalAnswers);
        world.StartRound();
        var upsideDown = new Vector3(180, 180, 0);

        for (var q = 1; q <= 3; q++)
        {
            world.UntilAnswersShown();
            Assert.Equal("q" + q, world.Page.question!.id);
            Assert.Equal(q == 2, world.Page._receivedHurtfullPowerup);
            // Half a second, a quarter for each of the four buttons and a small margin: 1.6 s, by
            // which time a Flip has turned them all.
            world.Game.Advance(0.5 + 4 * 0.25 + 0.1);
            Assert.All(world.Page.answerBtns, b => Assert.Equal(q == 2 ? upsideDown : Vector3.Zero, b.Node.LocalRotation));
            world.Game.Tap(world.ButtonOf("q" + q + "-wrong1"));
            if (q == 2)
            {
                // Answering turns the flipped buttons back, in the same 1.6 s.
                world.Game.Advance(0.5 + 4 * 0.25 + 0.1);
                Assert.All(world.Page.answerBtns, b => Assert.Equal(Vector3.Zero, b.Node.LocalRotation));
            }
            // Lets the answered question leave, so that the next pass waits on the new page.
            world.Game.Advance(2.5);
        }
    }
}
