/*
 * Plays rounds of one or two questions on a BattleScreenWorld and checks the answer clock, the
 * gems, the recorded answers and the look of the page when a question ends. A test starts the
 * round, runs UntilAnswersShown so that times count from the moment answers can be tapped, then
 * advances the clock or taps. Results are read from two places: Recorded gives the stored answer
 * for a question, and Page gives the page now in play, which changes when the next question
 * follows.
 */
using Velmora.Client.Battle;
using Velmora.Client.Screens.Battle;

namespace Velmora.Client.Tests.Screens.Battle;

public sealed class QuestionScreenTests
{
    private static BattleScreenWorld RoundOf(params Question[] questions) => new(questions);

    [Theory]
    [InlineData(0.1, 3)]    // answered at once: the round's most
    [InlineData(3.3, 3)]    // 6.7 s left: 6.7 / 10 × 3 = 2.01, + 1
    [InlineData(3.4, 2)]    // 6.6 s left: 1.98, + 1
    [InlineData(6.7, 1)]    // 3.3 s left: 0.99, + 1
    [InlineData(9.9, 1)]    // the last moment still earns a gem
    public void A_right_answer_earns_gems_by_the_seconds_left_when_it_was_tapped(double afterAnswersShown, int gems)
    {
        using var world = RoundOf(BattleScreenWorld.Textual("q1"));
        world.StartRound();
        world.UntilAnswersShown();

        // Stops 3/60 = 0.05 s before the nominal moment: for 3.3 the clock is advanced 3.25 s and
        // the tap follows.
        world.Game.Advance(afterAnswersShown - 3.0 / 60);
        world.Game.Tap(world.ButtonOf("q1-right"));

        var recorded = world.Recorded(world.Round.questionList!.questions[0])!;
        Assert.Equal(("q1-right", gems), (recorded.answerId, recorded.score));
        // Despite its name, elapsedTime holds the seconds left: a tap at 3.3 s is stored as about
        // 6.7.
        Assert.Equal(10 - afterAnswersShown, recorded.elapsedTime, 0.05);
        Assert.Equal(gems, world.Round.ScoreFor(world.Me));
    }

    [Fact]
    public void The_reading_time_is_not_answer_time()
    {
        using var world = RoundOf(BattleScreenWorld.Textual("q1", answerTime: 10, questionTime: 4));
        world.StartRound();
        var page = world.Page;

        // the page has slid in and the question is being read: the answers are still out of sight and refuse the keys
        world.Game.Advance(0.5 + 3.5);
        Assert.True(page.blocked);
        Assert.Equal(10, page.timer.GetTimer());
        Assert.True(page.bottomAnswerArea.AnchoredPosition.Y < -500);
        world.Game.Key(Velmora.Engine.Input.Key.D1);
        // An answer or a time-out would have left an entry, so null shows that the key press was
        // ignored.
        Assert.Null(world.Recorded(world.Round.questionList!.questions[0]));

        world.UntilAnswersShown();
        Assert.Equal(10, page.timer.GetTimer(), 0.05);
        Assert.Equal(0, page.bottomAnswerArea.AnchoredPosition.Y, 0.01);
        world.Game.Tap(world.ButtonOf("q1-wrong2"));
        var recorded = world.Recorded(world.Round.questionList.questions[0])!;
        Assert.Equal(("q1-wrong2", 0), (recorded.answerId, recorded.score));
        // Had the 4 s of reading been charged, about 6 s would be left instead of nearly 10.
        Assert.True(recorded.elapsedTime > 9.9f, "the seconds left were " + recorded.elapsedTime);
    }

    [Fact]
    public void When_the_time_runs_out_unanswered_the_question_counts_as_missed_and_the_next_follows()
    {
        using var world = RoundOf(BattleScreenWorld.Textual("q1", answerTime: 5), BattleScreenWorld.Textual("q2"));
        world.StartRound();
        world.UntilAnswersShown();
        // Kept because world.Page moves on to the next question's page.
        var first = world.Page;
        world.Heard();

        world.Game.Advance(5.05);

        var recorded = world.Recorded(world.Round.questionList!.questions[0])!;
        // A miss is stored as an entry of its own, with an empty answer id, no gems and no time
        // left, rather than left out.
        Assert.Equal(("", 0, 0f), (recorded.answerId, recorded.score, recorded.elapsedTime));
        Assert.Contains("56", world.Heard());
        Assert.True(first.blocked);
        Assert.All(first.answerBtns, b => Assert.True(b.colorOverlay.Node.ActiveSelf && !b.button.Interactable));
        world.Game.Advance(0.25);
        Assert.Equal(1, first.timeIsUp.Alpha);

        // 1.2 s after the time-out the next page has loaded the second question and slides in
        world.Game.Advance(1.0);
        Assert.Equal(1, world.Sequencer.currentQuestionID);
        Assert.NotSame(first, world.Page);
        Assert.Equal("q2", world.Page.question!.id);
        Assert.DoesNotContain("23", world.Heard());
    }

    [Fact]
    public void A_tap_in_the_last_moment_wins_and_the_time_out_registers_nothing_more()
    {
        using var world = RoundOf(BattleScreenWorld.Textual("q1", answerTime: 5), BattleScreenWorld.Textual("q2"));
        world.StartRound();
        world.UntilAnswersShown();
        var page = world.Page;

        // 5 - 4/60 is about 4.93 s, so the tap comes just inside the limit.
        world.Game.Advance(5 - 4.0 / 60);
        world.Game.Tap(world.ButtonOf("q1-right"));
        // Carries the clock past the 5 s limit; a time-out that still fired would show in the
        // answer count or the time-up text.
        world.Game.Advance(1);

        Assert.Single(world.Round.ChosenAnswerStore().GetChosenAnswersForPlayer(world.Me));
        Assert.Equal("q1-right", world.Recorded(world.Round.questionList!.questions[0])!.answerId);
        Assert.Equal(0, page.timeIsUp.Alpha);
        Assert.False(page.timer.isTimerRunning);
    }

    [Fact]
    public void After_a_right_answer_only_the_right_answer_is_highlighted()
    {
        using var world = RoundOf(BattleScreenWorld.Textual("q1"));
        world.StartRound();
        world.UntilAnswersShown();

        world.Game.Tap(world.ButtonOf("q1-wrong1"));
        world.Game.Advance(0.4);

        var palette = world.Session.Palette;
        // The tapped answer is a wrong one, yet its text turns black like the other wrong ones;
        // the colour for correct goes to the right answer alone.
        foreach (var button in world.Page.answerBtns)
        {
            Assert.Equal(1, button.colorOverlay.Alpha, 0.01);
            Assert.Equal(button.answer!.isCorrectAnswer ? palette.correctColor : Velmora.Engine.Mathematics.Color.Black, button.answerText!.Color);
        }
        Assert.Contains("26", world.Heard());
    }
}
