/*
 * Checks who gets the keyboard and the back key when pages, popups, windows and alerts lie over
 * one another, and how a popup's show and hide run over time. Each test starts its own frame with
 * the screens it needs and drives it through frame.Game. Time passes only by the test's Advance
 * calls, so the seconds given there must fit the lengths of the animations.
 */
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using static Velmora.Client.Tests.Frame.ScreenFrame;

namespace Velmora.Client.Tests.Frame;

public sealed class BackKeyTests
{
    [Fact]
    public void Escape_hides_the_top_popup_only_and_the_hub_reloads_once_it_has_folded_away()
    {
        using var frame = Start(Page("MainMenuScreen", PopupNamed("InvitePopup"), PopupNamed("ClaimPowerUpPopup")), Page("Splash"));
        var hub = frame.Screen<TestPage>("MainMenuScreen");
        hub.TurnOnScreen();
        frame.Screen<TestPage>("Splash").TurnOffScreen();
        var invite = frame.Game.Find<Popup>("MainMenuScreen/InvitePopup");
        var claim = frame.Game.Find<Popup>("MainMenuScreen/ClaimPowerUpPopup");
        var reloads = 0;
        frame.Manager.PopupHidden += () => reloads++;
        invite.Show();
        // Shown after the invite, the claim popup lies on top and must take the first Back.
        claim.Show();
        frame.Game.Advance(0.5);

        frame.Game.Back();
        // The hide takes between 0.2 and 0.4 seconds: PopupHidden has not been raised at the first
        // check and has been at the second, so a hub reloading on it does not do so mid-fold.
        frame.Game.Advance(0.2);
        Assert.Equal(0, reloads);
        frame.Game.Advance(0.2);

        Assert.False(claim.Node.ActiveSelf);
        Assert.True(invite.IsShown);
        Assert.Equal(1, reloads);
        frame.Game.Back();
        frame.Game.Advance(0.4);
        Assert.False(invite.Node.ActiveSelf);
        Assert.Equal(2, reloads);
        Assert.True(hub.Node.ActiveSelf);
    }

    [Fact]
    public void Escape_closes_an_open_window_above_the_pages_and_leaves_a_plain_page_alone()
    {
        using var frame = Start(Page("Splash"), Window("HUBProfilePopover"));
        var window = frame.Screen<TestWindow>("HUBProfilePopover");
        window.ShowWindow();
        frame.Game.Advance(0.5);

        frame.Game.Back();
        frame.Game.Advance(0.6);
        Assert.False(window.Node.ActiveSelf);

        // With the window gone, Back meets only a plain page, which must stay active because
        // nothing lies below it.
        frame.Game.Back();
        frame.Game.Advance(0.6);
        Assert.True(frame.Game.Find("Splash").ActiveSelf);
    }

    [Fact]
    public void Tab_and_Enter_act_on_the_alert_on_top_not_on_the_page_below()
    {
        using var frame = Start(Page("Splash"));
        var page = frame.Screen<TestPage>("Splash");
        // Puts the focus on the page's button before the alert opens; otherwise the last Enter
        // would have nothing to press.
        frame.Game.Key(Engine.Input.Key.Tab);
        var answer = AlertDispatcher.Ask("Rematch?", "Play Ada again");
        frame.Game.Advance(0.5);

        // the page's button kept the focus, but the alert on top owns the keyboard now: Tab stays in it
        frame.Game.Key(Engine.Input.Key.Tab, times: 2);
        frame.Game.Key(Engine.Input.Key.Enter);
        Assert.False(answer.IsPending);
        Assert.Equal(0, page.Presses);

        // the answered alert fades away refusing input: the page has the keyboard back at once
        frame.Game.Key(Engine.Input.Key.Enter);
        Assert.Equal(1, page.Presses);
    }

    [Theory]
    [InlineData(AlertKind.Default, AlertAnswer.Ok)]
    [InlineData(AlertKind.YesNo, AlertAnswer.Yes)]
    public void Enter_alone_answers_an_alert_with_its_main_button(AlertKind kind, AlertAnswer expected)
    {
        using var frame = Start(Page("Splash"));
        var answer = AlertDispatcher.Ask("Name too short", "Use at least three letters", kind);
        frame.Game.Advance(0.5);

        frame.Game.Key(Engine.Input.Key.Enter);

        Assert.Equal(expected, answer.Value);
    }

    [Fact]
    public void A_popup_shows_with_a_fade_then_unfolds_its_panel()
    {
        using var frame = Start(Page("Splash", PopupNamed("InvitePopup")));
        var popup = frame.Game.Find<Popup>("Splash/InvitePopup");

        popup.Show();
        frame.Game.Advance(0.1);
        // The two stages run in turn: after 0.1 seconds the panel's height is still zero, and by
        // 0.5 both fade and unfolding are complete.
        Assert.Equal(0, popup.panel.LocalScale.Y, 2);
        frame.Game.Advance(0.4);

        Assert.Equal(1, popup.canvasGroup.Alpha);
        Assert.Equal(1, popup.panel.LocalScale.Y, 3);
        Assert.True(frame.Game.IsTappable("Splash/InvitePopup/Panel"));
    }
}
