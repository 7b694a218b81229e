using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Engine.Input;

namespace Velmora.Client.Tests.BattleScreens;

public sealed class PowerUpPanelTests : IDisposable
{
    private const string Row = QuestionPageStandIn.NodeName + "/" + PowerUpController.AreaName + "/" + PowerUpController.RowName;
    /// <summary>
    /// Field initializers run before the constructor body, so the pages are built and have had a
    /// frame when the constructor looks up its components.
    /// </summary>
    private readonly BattleStage stage = new(QuestionPageStandIn.Layout, ScoreBar.Layout, PowerUpScreen.Layout, ScreenFlash.Layout);
    private readonly PowerUpController row;
    private readonly QuestionPageStandIn page;

    public PowerUpPanelTests()
    {
        row = stage.Game.Find<PowerUpController>(Row);
        page = stage.Game.Find<QuestionPageStandIn>(QuestionPageStandIn.NodeName);
    }

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Looked up by path at each use; the bubble lies beside the row in the same area, not inside
    /// it.
    /// </summary>
    private PowerUpInfoCloud Cloud => stage.Game.Find<PowerUpInfoCloud>(QuestionPageStandIn.NodeName + "/" + PowerUpController.AreaName + "/" + PowerUpInfoCloud.NodeName);

    /// <summary>
    /// Fills the row in the order given. Empty needs its own call because InstantiatePowerup makes
    /// no panel for it. The frame lets the new panels start before the layout places them, so
    /// positions can be read from the result.
    /// </summary>
    private List<PowerUpPanel> Slots(params PowerUpType[] kinds)
    {
        foreach (var kind in kinds)
            if (kind == PowerUpType.Empty) row.InstantiateEmptyPowerup(); else row.InstantiatePowerup(kind);
        stage.Game.Frame();
        row.RefreshLayout();
        return row.Panels;
    }

    private static bool Shows(PowerUpPanel panel, string layer) => panel.Node.Require(layer).ActiveSelf;

    [Theory]
    [InlineData(PowerUpPanelState.Ready, true, false, false)]
    [InlineData(PowerUpPanelState.Locked, false, true, true)]
    [InlineData(PowerUpPanelState.Used, false, true, false)]
    public void Each_state_shows_its_own_layers(PowerUpPanelState state, bool colour, bool grey, bool padlock)
    {
        // Single also proves that the row held no panels before.
        var panel = Slots(PowerUpType.Flash).Single();
        Assert.Equal(PowerUpPanelState.Ready, panel.state);

        // Without animation the layers must be right at once, as no frame runs before the checks.
        panel.Set(state, animate: false);

        Assert.Equal(colour, Shows(panel, PowerUpPanel.EnabledIconName));
        Assert.Equal(grey, Shows(panel, PowerUpPanel.DisabledIconName));
        Assert.Equal(padlock, Shows(panel, PowerUpPanel.LockedIconName));
        Assert.False(Shows(panel, PowerUpPanel.ActiveIconName));
    }

    [Fact]
    public void An_empty_slot_has_no_icon_and_a_kind_the_row_cannot_make_gives_the_last_panel_made()
    {
        var made = row.InstantiatePowerup(PowerUpType.Freeze);
        // Asking for Empty or an unknown kind adds nothing and hands back the Freeze panel made
        // before.
        Assert.Same(made, row.InstantiatePowerup(PowerUpType.Empty));
        Assert.Same(made, row.InstantiatePowerup((PowerUpType)42));
        var empty = row.InstantiateEmptyPowerup();
        stage.Game.Frame();
        empty.Set(PowerUpPanelState.Empty, animate: false);

        // The Freeze and the empty slot only: the two calls that fell back left no panel behind.
        Assert.Equal(2, row.Panels.Count);
        Assert.Equal(PowerUpType.Empty, empty.type);
        Assert.False(Shows(empty, PowerUpPanel.EnabledIconName));
        Assert.False(Shows(empty, PowerUpPanel.DisabledIconName));
    }

    [Theory]
    [InlineData(PowerUpPanelState.Empty, "power_up_system_empty_powerup")]
    [InlineData(PowerUpPanelState.Locked, "power_up_system_locked_powerup")]
    [InlineData(PowerUpPanelState.Used, "power_up_system_used_powerup")]
    public void A_tap_on_a_slot_that_cannot_fire_says_why_and_changes_nothing(PowerUpPanelState state, string hint)
    {
        // The tapped slot is the middle one of three, so a bubble that points at the wrong slot or
        // a change to a neighbour would show.
        var panels = Slots(PowerUpType.FiftyFifty, PowerUpType.Freeze, PowerUpType.Empty);
        var panel = panels[1];
        panel.Set(state, animate: false);

        stage.Game.Tap(panel.Node);

        Assert.True(Cloud.IsShown);
        Assert.Equal(hint, Cloud.descText.Text);
        Assert.Equal(state, panel.state);
        Assert.Equal(PowerUpPanelState.Ready, panels[0].state);
        // The page's clock was not touched, so the tap fired nothing.
        Assert.Equal(0, page.ClockStops);
        // the bubble points at the tapped slot
        Assert.Equal(panel.Node.WorldPosition.X, Cloud.directionOfPopup.WorldPosition.X, 1f);
    }

    [Fact]
    public void Tapping_a_used_slot_again_within_two_seconds_keeps_the_hint_for_two_more()
    {
        var panel = Slots(PowerUpType.Freeze).Single();
        panel.Set(PowerUpPanelState.Used, animate: false);

        stage.Game.Tap(panel.Node);
        stage.Game.Advance(1.5);
        stage.Game.Tap(panel.Node);
        // Now 3.0 s after the first tap, whose two seconds ended at 2.0, but only 1.5 s after the
        // second. The bubble goes at 3.5, before the last check at 3.6.
        stage.Game.Advance(1.5);
        Assert.True(Cloud.IsShown);
        stage.Game.Advance(0.6);
        Assert.False(Cloud.IsShown);
    }

    [Fact]
    public void A_ready_slot_does_nothing_while_the_page_is_blocked()
    {
        var panel = Slots(PowerUpType.Freeze).Single();
        page.blocked = true;

        stage.Game.Tap(panel.Node);

        Assert.Equal(PowerUpPanelState.Ready, panel.state);
        // A blocked page gives no hint either, unlike a tap on a slot that cannot fire.
        Assert.False(Cloud.IsShown);
        Assert.Equal(0, page.ClockStops);
    }

    [Fact]
    public void Firing_a_slot_stops_the_clock_sets_the_others_aside_and_hands_the_power_up_to_the_page_after_its_announcement()
    {
        var panels = Slots(PowerUpType.FiftyFifty, PowerUpType.Freeze, PowerUpType.DoubleChoice);
        // Heights before the tap, against which the drop of the slots set aside is measured.
        var ys = panels.Select(p => p.Node.AnchoredPosition.Y).ToList();

        stage.Game.Tap(panels[1].Node);

        Assert.Equal(PowerUpPanelState.InProgress, panels[1].state);
        Assert.Same(panels[1], PowerUpPanel.lastUsedPanel);
        // The stop and the lock come with the tap itself, before any time has passed.
        Assert.Equal((1, false), (page.ClockStops, page.AnswersInteractable));
        Assert.Equal([PowerUpPanelState.Hidden, PowerUpPanelState.Hidden], new[] { panels[0].state, panels[2].state });
        stage.Game.Advance(0.5);
        // The others slide down by HiddenDrop within half a second while the fired slot keeps its
        // place.
        Assert.Equal(ys[0] - PowerUpPanel.HiddenDrop, panels[0].Node.AnchoredPosition.Y, 0.5f);
        Assert.Equal(ys[1], panels[1].Node.AnchoredPosition.Y, 0.5f);
        Assert.True(panels[1].TimerShown);             // Freeze counts down on its panel
        Assert.Equal("0:30", panels[1].timerText.Text);

        // the burst takes 2.2 s as written, played 2.5 times faster
        stage.Game.Advance(0.45);
        // The burst lasts 2.2 / 2.5 = 0.88 s and 0.95 s have passed, so the announcement has taken
        // over.
        var overlay = stage.Session.PowerUpScreen!;
        Assert.Equal(PowerUpType.Freeze, overlay.Showing);
        Assert.True(overlay.ShowingOwn);
        Assert.Equal(PowerUpScreen.OwnBackground, overlay.BackgroundImage.fileName);
        // The page gets the power-up only when the announcement has ended, not when it begins.
        Assert.Empty(page.Applied);

        stage.Game.Advance(2.0);
        // Handed over exactly once, with true marking it as the player's own.
        Assert.Equal([(PowerUpType.Freeze, true)], page.Applied);
        Assert.False(overlay.Node.ActiveSelf);
        // the others stay aside until the next question gives them their states
        Assert.Equal(PowerUpPanelState.Hidden, panels[0].state);
        // Setting a state other than Hidden also brings the slot back to its old height, at once
        // when not animated.
        panels[0].Set(PowerUpPanelState.Ready, animate: false);
        Assert.Equal(ys[0], panels[0].Node.AnchoredPosition.Y, 0.5f);
    }

    [Fact]
    public void Each_kind_fires_once_per_battle_and_flash_and_flip_wait_for_the_player_who_opens_the_round()
    {
        var offered = new[] { "FiftyFifty", "Freeze", "DoubleChoice", "Flash", "Flip" };
        // The stored Freeze belongs to round 1 while round 2 is running, so the Used state below
        // shows that a use counts for the whole battle.
        var battle = stage.Battle("""
            {"roundNumber":2,"battleStatus":{"rounds":[{"me":{"chosenAnswers":[],"usedPowerUps":["Freeze"]}}]}}
            """, challenger: "me");   // "me" created the battle: the rival opens round 2
        var panels = Slots(PowerUpType.Freeze, PowerUpType.FiftyFifty, PowerUpType.Flip);

        row.RefreshStates(battle.currentRound, offered);
        // FiftyFifty is unused and so Ready; Flip is Locked because the rival opens this round.
        Assert.Equal([PowerUpPanelState.Used, PowerUpPanelState.Ready, PowerUpPanelState.Locked], panels.Select(p => p.state));

        battle.currentRound.UsePowerUp("FiftyFifty");  // fired on this question, as the page does
        // States are derived again on this call, which is how the new use reaches the panel.
        row.RefreshStates(battle.currentRound, offered);
        Assert.Equal(PowerUpPanelState.Used, panels[1].state);
        stage.Game.Tap(panels[1].Node);
        Assert.Equal("power_up_system_used_powerup", Cloud.descText.Text);

        // Flip is left out of the offer, and that outranks the lock it had before.
        row.RefreshStates(battle.currentRound, ["Freeze", "FiftyFifty"]);
        Assert.Equal(PowerUpPanelState.Empty, panels[2].state);   // no longer offered
    }

    [Fact]
    public void The_keyboard_reaches_the_slots_by_the_focus_ring_and_fires_them_with_F1_to_F3()
    {
        var panels = Slots(PowerUpType.FiftyFifty, PowerUpType.Freeze, PowerUpType.Flash);
        var order = stage.Stage.Input.FocusOrder();
        // Filters the stage's focus order down to the slots' buttons, so other controls may lie
        // between them but the slots must come left to right as made.
        Assert.Equal(panels.Select(p => p.button), order.Where(c => panels.Any(p => p.button == c)));

        stage.Game.Key(Key.F2);
        Assert.Equal(PowerUpPanelState.InProgress, panels[1].state);

        stage.Game.Advance(1);                         // the announcement has the keyboard now
        Assert.True(stage.Session.PowerUpScreen!.Node.ActiveSelf);
        // Firing F2 had hidden this slot. Making it Ready again rules out its state as the reason
        // why F1 does nothing under the announcement.
        panels[0].Set(PowerUpPanelState.Ready, animate: false);
        stage.Game.Key(Key.F1);
        Assert.Equal(PowerUpPanelState.Ready, panels[0].state);
    }

    /// <summary>
    /// Seconds are cut, not rounded: 9.7 reads 0:09 and 0.4 reads 0:00, while 75 splits into one
    /// minute and 15.
    /// </summary>
    [Theory]
    [InlineData(30f, "0:30")]
    [InlineData(9.7f, "0:09")]
    [InlineData(75f, "1:15")]
    [InlineData(0.4f, "0:00")]
    public void The_countdown_reads_minutes_and_whole_seconds(float seconds, string shown) =>
        Assert.Equal(shown, PowerUpPanel.TimerText(seconds));

    /// <summary>
    /// Positions go clockwise from the top as (r sin a, r cos a). On the inner ring r is 120 and a
    /// grows by 45 degrees a ray, so ray 2 lies at (120, 0). Ray 8 opens the outer ring with r =
    /// 200 and a = 0.5 radian: 200 sin 0.5 = 95.885 and 200 cos 0.5 = 175.517.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 120)]
    [InlineData(2, 120, 0)]
    [InlineData(8, 95.885f, 175.517f)]      // the outer ring, half a radian on
    public void A_panel_lays_out_its_sixteen_rays_in_two_rings(int ray, float x, float y)
    {
        var panel = Slots(PowerUpType.Freeze).Single();

        Assert.Equal(PowerUpPanel.RayCount, panel.rays.Count);
        Assert.Equal(x, panel.raysStartPos[ray].X, 0.01f);
        Assert.Equal(y, panel.raysStartPos[ray].Y, 0.01f);
        // Rays 8 to 15 form the outer ring, which is drawn fainter than the inner one.
        Assert.Equal(ray >= 8 ? 0.6f : 1f, panel.rays[ray].RequireComponent<Velmora.Engine.Drawing.Image>().Alpha, 0.001f);
    }
}
