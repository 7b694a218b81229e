/*
 * Checks the row of power-up panels as part of a full round: which panels a loadout gives, their
 * states, and what a tap on one does to the page. Each test gives a BattleScreenWorld the equipped
 * names, and where needed the offered ones, then plays until the answers are shown. There is one
 * row per question page, and pages are reused in turn, so index 0 is the row of question 1 and
 * index 1 serves questions 2 and 4. The last test covers the other direction, a power-up the rival
 * left on a question.
 */
using Velmora.Client.Battle;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;

namespace Velmora.Client.Tests.Screens.Battle;

public sealed class PowerUpPanelRowTests
{
    /// <summary>
    /// Makes questions with ids q1, q2 and so on; the answer ids used in the tests are built from
    /// them.
    /// </summary>
    private static Question[] Questions(int count) => Enumerable.Range(1, count).Select(i => BattleScreenWorld.Textual("q" + i)).ToArray();

    [Fact]
    public void A_tapped_Freeze_panel_stops_the_clock_announces_itself_and_counts_down_on_the_panel()
    {
        using var world = new BattleScreenWorld(Questions(2), equipped: ["Freeze", "FiftyFifty"]);
        world.StartRound();
        world.UntilAnswersShown();
        var page = world.Page;
        world.Game.Advance(1);

        // Fires through the panel, so the announcement plays before the effect; the clock must
        // stop and the answers lock at once.
        world.Game.Tap(world.PanelPath(0));
        var frozenAt = page.timer.GetTimer();
        Assert.False(page.timer.isTimerRunning);
        Assert.False(world.Button("q1-right").button.Interactable);
        world.Game.Host.FrameSeconds = 1.0 / 30;
        // Long enough for the announcement to end and the countdown to start, but far short of
        // thirty seconds, so the clock must still stand.
        world.Game.Advance(4);
        Assert.Equal(frozenAt, page.timer.GetTimer());
        Assert.True(page.freezeFrameMorpher.ActiveSelf);
        var panel = world.Sequencer.powerUpControllers[0].Panels[0];
        Assert.Same(panel, PowerUpPanel.lastUsedPanel);
        Assert.Matches("^0:[0-3][0-9]$", panel.timerText.Text);
        Assert.Equal(PowerUpPanelState.Hidden, world.Sequencer.powerUpControllers[0].Panels[1].state);

        // Answers while frozen: the stored time must be the value at the tap on the panel, with
        // the announcement costing nothing.
        world.Game.Tap(world.ButtonOf("q1-wrong1"));
        Assert.Equal(("Freeze", frozenAt), (world.Recorded(world.Round.questionList!.questions[0])!.usedPowerup, world.Recorded(world.Round.questionList.questions[0])!.elapsedTime));
    }

    [Fact]
    public void A_loadout_name_the_game_does_not_offer_takes_no_panel_and_leaves_no_empty_one()
    {
        using var world = new BattleScreenWorld(Questions(2), equipped: ["FiftyFifty", "Teleport", "Freeze"], offered: ["FiftyFifty", "Freeze"]);
        world.StartRound();
        world.UntilAnswersShown();

        // Three names are equipped and two panels result. An Empty panel fills up a loadout of
        // fewer than three names, as in the next test, but does not replace a name that is not
        // offered.
        var panels = world.Sequencer.powerUpControllers[0].Panels;
        Assert.Equal([PowerUpType.FiftyFifty, PowerUpType.Freeze], panels.Select(p => p.type));
        Assert.All(panels, p => Assert.Equal(PowerUpPanelState.Ready, p.state));
    }

    [Fact]
    public void Flash_and_Flip_are_ready_for_the_player_who_opens_the_round_and_locked_for_the_other()
    {
        using var opener = new BattleScreenWorld(Questions(1), equipped: ["Flash", "Flip"]);
        opener.StartRound();
        opener.UntilAnswersShown();
        Assert.Equal([PowerUpPanelState.Ready, PowerUpPanelState.Ready, PowerUpPanelState.Empty],
            opener.Sequencer.powerUpControllers[0].Panels.Select(p => p.state));
        // Leaves the first session before the second is entered on the same thread. The using
        // declaration disposes this world again at the end, so Dispose has to bear a second call.
        opener.Dispose();

        using var second = new BattleScreenWorld(Questions(1), challenger: "rival", equipped: ["Flash", "Flip"]);
        second.StartRound();
        second.UntilAnswersShown();
        Assert.Equal([PowerUpPanelState.Locked, PowerUpPanelState.Locked, PowerUpPanelState.Empty],
            second.Sequencer.powerUpControllers[0].Panels.Select(p => p.state));
    }

    [Fact]
    public void The_fourth_question_reuses_the_second_page_whose_panel_fired_on_question_two_shows_it_used()
    {
        using var world = new BattleScreenWorld(Questions(4), equipped: ["FiftyFifty"]);
        world.StartRound();
        for (var q = 1; q <= 4; q++)
        {
            world.UntilAnswersShown();
            if (q == 2)
            {
                world.Game.Tap(world.PanelPath(0));
                // Gives the announcement and the departure of two wrong answers time to finish
                // before one of the remaining answers is tapped.
                world.Game.Advance(5);
            }
            if (q == 4)
            {
                var panels = world.Sequencer.powerUpControllers[1].Panels;
                // The last used panel is the one fired on question 2, so question 4 shows the same
                // panel object and not a new one.
                Assert.Same(PowerUpPanel.lastUsedPanel, panels[0]);
                Assert.Equal([PowerUpPanelState.Used, PowerUpPanelState.Empty, PowerUpPanelState.Empty], panels.Select(p => p.state));
                Assert.Equal(3, panels.Count);
            }
            // Picks a wrong button that is still there, since the FiftyFifty on question 2 has
            // removed two.
            world.Game.Tap(world.AWrongButton());
            world.Game.Advance(2.2);
        }
        // Listed once, although its panel was shown on two questions.
        Assert.Equal(["FiftyFifty"], world.Round.powerUpsUsedThisRound);
    }

    [Fact]
    public void The_opponents_Flash_is_announced_on_its_question_while_it_is_read()
    {
        var rivalAnswers = """
            {"rival":{"chosenAnswers":[{"questionId":"q1","answerId":"q1-right","score":3,"elapsedTime":9,"usedPowerup":"Flash"}]}}
            """;
        using var world = new BattleScreenWorld(Questions(2), challenger: "rival", rounds: rivalAnswers);
        world.StartRound();

        // Early in the reading time, before the answers arrive.
        world.Game.Advance(0.3);
        Assert.Equal(PowerUpType.Flash, PowerUpScreen.instance!.Showing);
        Assert.False(PowerUpScreen.instance.ShowingOwn);
        world.UntilAnswersShown();
        // A power-up received from the rival must not count as one the player used, on the
        // question or in the round.
        Assert.Equal("", world.Page.usedPowerupThisQuestion);
        Assert.Empty(world.Round.powerUpsUsedThisRound);
    }
}
