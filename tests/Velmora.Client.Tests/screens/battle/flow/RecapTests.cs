/*
 * Plays the round recap on the battle pages of AfterRoundWorld and checks which answer boxes,
 * gems, marks and power-up badges each page shows. A test writes both players' records into the
 * battle, opens the recap and advances to a moment in the page's timeline. Enter turns the page,
 * and on the last page it leads to the shootout. Each world is held by a using declaration, since
 * its Dispose also fails the test when a fault was logged.
 */
using Velmora.Client.Battle;
using Velmora.Client.Screens.Battle;
using Velmora.Engine.Input;
using Velmora.Client.Tests.Screens.Battle;

namespace Velmora.Client.Tests.Screens.Battle.Flow;

// The player completes a round the rival opened and watches both players' answers, page by page.
public sealed class RecapTests
{
    /// <summary>
    /// The answer ids are built from the question's id, such as q1-right and q1-wrong1, and the
    /// records in the tests refer to them.
    /// </summary>
    private static readonly Question[] Questions = [BattleScreenWorld.Textual("q1"), BattleScreenWorld.Textual("q2")];

    // after the page's 1 s slide, the answers' 0.5 s moves, the 1 s wait, the 0.2 s fades and the 0.4 s to the verdict
    private const double VerdictShown = 1 + 1 + 0.4 + 0.3;

    /// <summary>
    /// One right answer, whoever gave it, is enough to keep the correct-answer box away; it comes
    /// only when both missed.
    /// </summary>
    public static TheoryData<string, int, string, int, bool, bool, bool> Outcomes => new()
    {
        // mine, my gems, theirs, their gems → my box stays, theirs stays, the correct answer comes
        { "q1-right", 3, "q1-right", 2, true, true, false },
        { "q1-wrong1", 0, "q1-wrong2", 0, false, false, true },
        { "q1-right", 3, "", 0, true, false, false },
        { "", 0, "q1-right", 2, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_first_page_keeps_the_right_answers_with_their_gems_and_shows_the_correct_one_when_both_missed(
        string mine, int myGems, string theirs, int theirGems, bool mineStays, bool theirsStays, bool correctShown)
    {
        // Answers returns a player's record without its outer braces, so the braces and the comma
        // here join both records into one round object.
        using var world = new AfterRoundWorld(Questions,
            "{" + AfterRoundWorld.Answers("me", ("q1", mine, myGems, "")) + "," + AfterRoundWorld.Answers("rival", ("q1", theirs, theirGems, "")) + "}");

        world.Recap.ShowRoundRecapScreen();
        world.Game.Advance(VerdictShown);

        var answers = world.RecapAnswers;
        Assert.Equal(mineStays ? 1 : 0, answers.playerAnswer.answerArea.Alpha, 2);
        Assert.Equal(theirsStays ? 1 : 0, answers.opponentAnswer.answerArea.Alpha, 2);
        Assert.Equal(correctShown ? 1 : 0, answers.correctAnswer.answerArea.Alpha, 2);
        // The mark follows from the empty answer id and not from the zero gems: a wrong answer
        // also scores 0 but shows no mark.
        Assert.Equal(mine.Length == 0, answers.playerAnswer.timeIsUp.ActiveSelf);
        Assert.Equal(theirs.Length == 0, answers.opponentAnswer.timeIsUp.ActiveSelf);
        if (mineStays) Assert.Equal((myGems.ToString(), 1f), (answers.playerAnswer.scoreAmount.Text, answers.playerAnswer.scoreArea.Alpha));
        if (theirsStays) Assert.Equal((theirGems.ToString(), 1f), (answers.opponentAnswer.scoreAmount.Text, answers.opponentAnswer.scoreArea.Alpha));
        // The correct-answer box carries no gems, even in the case where it is shown.
        Assert.Equal(0, answers.correctAnswer.scoreArea.Alpha);
    }

    [Fact]
    public void A_rival_who_timed_out_shows_the_time_up_mark_and_fades_while_my_right_answer_keeps_its_gems()
    {
        using var world = new AfterRoundWorld(Questions,
            "{" + AfterRoundWorld.Answers("me", ("q1", "q1-right", 3, ""), ("q2", "q2-wrong1", 0, "")) + ","
                + AfterRoundWorld.Answers("rival", ("q1", "", 0, ""), ("q2", "", 0, "")) + "}");

        world.Recap.ShowRoundRecapScreen();
        // 0.3 s into the 0.5 s moves that follow the page's 1 s slide.
        world.Game.Advance(1 + 0.3);
        var answers = world.RecapAnswers;
        // both boxes are on their way in; the rival's carries no answer, only the mark
        Assert.True(answers.opponentAnswer.timeIsUp.ActiveSelf);
        Assert.Null(answers.opponentAnswer.answer);
        // Heard empties the record as it reads, so it returns only the clips since the world was
        // set up.
        Assert.Equal(["54", "55"], world.Heard());

        // Brings the total to VerdictShown, as 1.3 s have already passed.
        world.Game.Advance(VerdictShown - 1.3);
        Assert.Equal(0, answers.opponentAnswer.answerArea.Alpha, 2);
        Assert.Equal("3", answers.playerAnswer.scoreAmount.Text);

        // page two: neither was right, so the correct answer comes
        world.Game.Key(Key.Enter);
        world.Game.Advance(VerdictShown);
        Assert.Equal(1, world.Recap.currentQuestionID);
        // RecapAnswers looks up the current page on each call, while the local variable above
        // still holds page one.
        Assert.Equal(1, world.RecapAnswers.correctAnswer.answerArea.Alpha, 2);
        Assert.Equal("q2-right", world.RecapAnswers.correctAnswer.answer?.id);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void The_rivals_power_up_slides_in_on_its_question_and_the_last_page_leads_to_the_shootout_once()
    {
        using var world = new AfterRoundWorld(Questions,
            "{" + AfterRoundWorld.Answers("me", ("q1", "q1-right", 3, ""), ("q2", "q2-right", 3, "FiftyFifty")) + ","
                + AfterRoundWorld.Answers("rival", ("q1", "q1-right", 2, ""), ("q2", "q2-wrong1", 0, "Freeze")) + "}");

        world.Recap.ShowRoundRecapScreen();
        world.Game.Advance(2);
        var first = world.RecapPage;
        // no power-up on question one: both badges stay out of sight
        Assert.True(first.OpponentPowerup.Node.AnchoredPosition.X > first.OpponentPowerup.startPosition.X + 100);

        world.Game.Key(Key.Enter);
        // The page slides in for 1 s before the badges start, so this is 0.5 s into their own
        // slide.
        world.Game.Advance(1 + 0.5);
        var second = world.RecapPage;
        Assert.NotSame(first, second);
        // half-way along its 1 s slide from the right, with the Freeze picture
        Assert.InRange(second.OpponentPowerup.Node.AnchoredPosition.X, second.OpponentPowerup.startPosition.X, second.OpponentPowerup.startPosition.X + 219);
        Assert.Equal("power_ups_freeze", second.OpponentPowerup.graphicLoader.fileName);
        Assert.Equal("power_ups_fiftyfifty", second.PlayerPowerup.graphicLoader.fileName);
        world.Game.Advance(1);
        // The comparison is exact: the slide has to end on the start position itself, not merely
        // near it.
        Assert.Equal(second.OpponentPowerup.startPosition, second.OpponentPowerup.Node.AnchoredPosition);

        world.Game.Key(Key.Enter);
        // The second Enter comes with no time in between, while the page is still there, and must
        // not start another shootout.
        world.Game.Key(Key.Enter);
        Assert.Equal(1, world.Shootouts);
        world.Game.Advance(1.1);
        Assert.False(world.Recap.Node.ActiveSelf);
    }

    [Fact]
    public void The_last_page_hands_over_to_the_shootout_whose_end_brings_the_round_review()
    {
        using var world = new AfterRoundWorld([BattleScreenWorld.Textual("q1")],
            "{" + AfterRoundWorld.Answers("me", ("q1", "q1-right", 3, "")) + "," + AfterRoundWorld.Answers("rival", ("q1", "q1-wrong1", 0, "")) + "}",
            standIns: false);
        world.Recap.ShowRoundRecapScreen();
        world.Game.Advance(2);

        world.Game.Key(Key.Enter);
        Assert.True(ShootoutScreen.instance!.Node.ActiveSelf);

        // Calls the session's review link directly instead of playing the shootout to its end;
        // only the hand-over is checked here.
        world.Session.ShowRoundReview!(false, false);
        Assert.True(RoundReviewScreen.instance!.Node.ActiveSelf);
    }
}
