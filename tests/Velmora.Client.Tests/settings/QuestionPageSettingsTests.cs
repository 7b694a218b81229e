/*
 * Plays rounds on the question page under different player settings and checks what the settings
 * may change and what they must leave alone. Each test builds a BattleScreenWorld, sets the option
 * before StartRound, waits for the answers and taps one. The reduced-motion test does this twice
 * through PlayRound, which samples positions and texts along the way, and then compares the two
 * runs. The other tests look at the timer and the recorded answer, or at the marks on the answer
 * buttons.
 */
using Velmora.Client.Battle;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Settings;
using Velmora.Client.Tests.Screens.Battle;
using Velmora.Engine.Drawing;

namespace Velmora.Client.Tests.Settings;

/// <summary>The settings on the question page: a longer reading time for slow readers, reduced motion, the verdict's shapes.</summary>
public sealed class QuestionPageSettingsTests
{
    [Theory]
    [InlineData(ReadingPace.Normal, 4)]
    [InlineData(ReadingPace.Longer, 6)]
    [InlineData(ReadingPace.Longest, 8)]
    public void A_slow_reader_gets_a_longer_reading_time_and_the_same_answer_time(ReadingPace pace, double reading)
    {
        // The question's own reading time is 4 seconds, and the pace stretches it by 1, 1.5 or 2
        // to the 4, 6 or 8 seconds expected. The answer time of 10 is the same in each case.
        using var world = new BattleScreenWorld([BattleScreenWorld.Textual("q1", answerTime: 10, questionTime: 4)]);
        world.Session.Settings.ReadingPace = pace;
        world.StartRound();
        var page = world.Page;

        // the page's slide-in, then all of the reading time but a moment: the answers have not come yet
        world.Game.Advance(0.5 + reading - 0.1);
        // At the normal pace 0.5 + 4 - 0.1 = 4.4 seconds have passed here. The page still takes no
        // answer, and the timer stands at its full 10, so reading costs no answer time.
        Assert.True(page.blocked);
        Assert.Equal(10, page.timer.GetTimer());

        world.UntilAnswersShown();
        Assert.Equal(10, page.timer.GetTimer(), 0.05);
        world.Game.Tap(world.ButtonOf("q1-right"));

        var recorded = world.Recorded(world.Round.questionList!.questions[0])!;
        Assert.Equal(("q1-right", 3), (recorded.answerId, recorded.score));
        // Despite its name, elapsedTime holds the seconds left on the timer: a tap made as soon as
        // the answers appear leaves nearly all 10.
        Assert.True(recorded.elapsedTime > 9.9f, "the seconds left were " + recorded.elapsedTime);
    }

    // one round of two questions, the first answered right at once and the second wrong after three seconds
    private static (string Answers, string Texts, int Score, List<float> PanelHeights, List<float> PageHeights) PlayRound(bool reduced)
    {
        using var world = new BattleScreenWorld([BattleScreenWorld.Textual("q1"), BattleScreenWorld.Textual("q2")]);
        world.Session.Settings.ReducedMotion = reduced;
        var panelHeights = new List<float>();
        var pageHeights = new List<float>();
        // A sorted set keeps each text once and in a fixed order, so two runs that show the same
        // texts at different moments still compare equal.
        var texts = new SortedSet<string>(StringComparer.Ordinal);
        // Takes one sample of the page: the answer panel's height, the page's distance from its
        // resting place (0 when at rest) and the texts it holds.
        void Watch(QuestionScreen page)
        {
            panelHeights.Add(page.bottomAnswerArea.AnchoredPosition.Y);
            pageHeights.Add(page.Node.AnchoredPosition.Y - page.startPos.Y);
            foreach (var label in page.Node.GetComponentsInChildren<Label>())
                if (label.Text.Length > 0) texts.Add(label.Node.Name + "=" + label.Text);
        }

        world.StartRound();
        // Advances in quarter seconds so that positions in the middle of a slide are caught. The
        // limit of 20 steps, or 5 seconds, keeps a page that never unblocks from hanging the test.
        for (var t = 0; t < 20 && world.Page.blocked; t++) { world.Game.Advance(0.25); Watch(world.Page); }
        world.UntilAnswersShown();
        world.Game.Tap(world.ButtonOf("q1-right"));
        // Waits up to 15 seconds for the second question to replace the first, sampling the change
        // of page as well.
        for (var t = 0; t < 60 && world.Page.question?.id != "q2"; t++) { world.Game.Advance(0.25); Watch(world.Page); }
        for (var t = 0; t < 20 && world.Page.blocked; t++) { world.Game.Advance(0.25); Watch(world.Page); }
        world.UntilAnswersShown();
        world.Game.Advance(3);
        world.Game.Tap(world.ButtonOf("q2-wrong1"));
        Watch(world.Page);

        // Each question becomes its answer id and score, or "-" when nothing was recorded, so a
        // lost answer shows up as a difference between the runs.
        var answers = string.Join(",", world.Round.questionList!.questions.Select(q => world.Recorded(q) is { } r ? r.answerId + ":" + r.score : "-"));
        return (answers, string.Join("\n", texts), world.Round.ScoreFor(world.Me), panelHeights, pageHeights);
    }

    [Fact]
    public void With_reduced_motion_the_page_and_its_answers_fade_in_place_and_the_round_ends_the_same()
    {
        var normal = PlayRound(reduced: false);
        var reduced = PlayRound(reduced: true);

        Assert.Equal(normal.Answers, reduced.Answers);
        Assert.Equal(normal.Score, reduced.Score);
        Assert.Equal(normal.Texts, reduced.Texts);
        // sliding, the page and its answer panel pass through the screen; fading, they are only ever out of sight or at rest
        Assert.Contains(normal.PanelHeights, y => y is > QuestionScreen.AnswersOutOfSight + 1 and < -1);
        // The panel's height is matched exactly, without tolerance: a single sample between the
        // two positions would mean it had slid.
        Assert.All(reduced.PanelHeights, y => Assert.True(y is QuestionScreen.AnswersOutOfSight or 0, "the panel stood at " + y));
        Assert.All(reduced.PageHeights, y => Assert.Equal(0, y, 0.01));
    }

    [Fact]
    public void A_wrong_pick_shows_a_cross_and_the_right_answer_a_tick_whatever_the_colours()
    {
        using var world = new BattleScreenWorld([BattleScreenWorld.Textual("q1")]);
        world.Session.Settings.ColourSafePalette = true;
        world.StartRound();
        world.UntilAnswersShown();

        world.Game.Tap(world.ButtonOf("q1-wrong2"));

        var wrong = world.Button("q1-wrong2");
        var right = world.Button("q1-right");
        // A visible mark is checked with ActiveInHierarchy, which also needs its parents active. A
        // hidden one is checked with ActiveSelf, so it must be switched off itself and not merely
        // sit under a hidden parent.
        Assert.True(wrong.Node.Find(AnswerButton.WrongMarkPath)!.ActiveInHierarchy);
        Assert.False(wrong.correctMark.ActiveSelf);
        Assert.True(right.correctMark.ActiveInHierarchy);
        Assert.False(right.Node.Find(AnswerButton.WrongMarkPath)!.ActiveSelf);
        Assert.All(world.Page.answerBtns.Where(b => b != wrong), b => Assert.False(b.Node.Find(AnswerButton.WrongMarkPath)!.ActiveSelf));
        Assert.NotNull(wrong.Node.Find(AnswerButton.WrongMarkPath + "/Mark/Down"));
    }
}
