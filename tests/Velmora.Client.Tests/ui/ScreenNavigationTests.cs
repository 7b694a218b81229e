/*
 * Tests turning the client's pages and windows on and off by cut, slide and fade. Each test builds
 * a ScreenFrame, which has already run the manager's first frame, and most then step the game
 * clock into and past a transition. The asserts pair what shows on the way with the state left at
 * the end, since a screen that was moved, faded or locked must be back at its startPos, opaque and
 * open to taps when it is next shown. A smaller Y means lower on the screen.
 */
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using static Velmora.Client.Tests.Frame.ScreenFrame;

namespace Velmora.Client.Tests.Frame;

public sealed class ScreenNavigationTests
{
    [Fact]
    public void At_start_every_page_is_off_but_the_splash()
    {
        using var frame = Start(Page("Splash"), Page("RegistrationActivity"), Page("MainMenuScreen"), Window("HUBProfilePopover"));

        Assert.True(frame.Game.Find("Splash").ActiveSelf);
        Assert.False(frame.Game.Find("RegistrationActivity").ActiveSelf);
        Assert.False(frame.Game.Find("MainMenuScreen").ActiveSelf);
        Assert.False(frame.Game.Find("HUBProfilePopover").ActiveSelf);
        // The manager asks for the agreement check once as it starts, and does so here without a
        // sign-in.
        Assert.Equal(1, frame.Backend.AgreementChecks);
    }

    [Fact]
    public void A_sliding_screen_ignores_taps_until_it_has_arrived()
    {
        using var frame = Start(Page("Splash"), Page("RoundTopicScreen"));
        var screen = frame.Screen<TestPage>("RoundTopicScreen");
        var arrived = false;

        screen.AnimationTurnOnScreen(() => arrived = true, -1);
        frame.Game.Advance(0.3);
        frame.Game.Tap("RoundTopicScreen/StartButton");
        Assert.Equal(0, screen.Presses);
        Assert.False(arrived);

        // The slide is under way at 0.3 s and over by 0.5 s, so the same tap is refused before and
        // counted after.
        frame.Game.Advance(0.2);
        Assert.True(arrived);
        frame.Game.Tap("RoundTopicScreen/StartButton");
        Assert.Equal(1, screen.Presses);
        Assert.Equal(screen.startPos, screen.Node.AnchoredPosition);
    }

    [Fact]
    public void A_screen_slides_in_on_top_and_returns_to_its_own_place_in_the_drawing_order()
    {
        // Listed before the splash, the screen has child index 0 and would be drawn under it, so
        // it must move to the last place while it slides.
        using var frame = Start(Page("RoundTopicScreen"), Page("Splash"));
        var screen = frame.Screen<TestPage>("RoundTopicScreen");
        Assert.Equal(0, screen.childID);

        screen.AnimationTurnOnScreen(null, 0.4f);
        frame.Game.Frame();
        Assert.Equal(frame.Manager.Node.ChildCount - 1, screen.Node.SiblingIndex);
        Assert.True(screen.Node.AnchoredPosition.Y < screen.startPos.Y);

        frame.Game.Advance(0.4);
        Assert.Equal(0, screen.Node.SiblingIndex);
    }

    [Fact]
    public void A_slide_in_on_a_screen_already_on_runs_its_action_at_once_and_stays_put()
    {
        using var frame = Start(Page("Splash"));
        var splash = frame.Screen<TestPage>("Splash");
        var ran = 0;

        splash.AnimationTurnOnScreen(() => ran++, -1);

        // No frame has run since the call, so the action must have been run inside it.
        Assert.Equal(1, ran);
        Assert.Equal(splash.startPos, splash.Node.AnchoredPosition);
        Assert.True(splash.cg.Interactable);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_slide_out_the_screen_is_off_at_its_resting_place_and_shows_there_when_turned_on(bool downwards)
    {
        using var frame = Start(Page("Splash"), Page("MainMenuScreen"));
        var splash = frame.Screen<TestPage>("Splash");

        if (downwards) splash.AnimationDownwardsTurnOffScreen(-1);
        else splash.AnimationUpwardsTurnOffScreen(-1);
        // At this point the screen is still active: below startPos when going down, not below it
        // when going up.
        frame.Game.Advance(0.25);
        Assert.True(splash.Node.ActiveSelf);
        Assert.Equal(downwards, splash.Node.AnchoredPosition.Y < splash.startPos.Y);
        frame.Game.Advance(0.3);

        Assert.False(splash.Node.ActiveSelf);
        Assert.Equal(splash.startPos, splash.Node.AnchoredPosition);
        Assert.Equal(splash.childID, splash.Node.SiblingIndex);
        Assert.Equal(1, frame.Sounds.TransitionSounds);
        splash.TurnOnScreen();
        // The tap shows that input is open again as well, which position and activity alone would
        // not.
        frame.Game.Tap("Splash/StartButton");
        Assert.Equal(1, splash.Presses);
    }

    [Fact]
    public void A_page_faded_out_shows_again_when_it_is_turned_on_later()
    {
        using var frame = Start(Page("Splash"), Page("RegistrationActivity"));
        var splash = frame.Screen<TestPage>("Splash");
        var signIn = frame.Screen<TestPage>("RegistrationActivity");

        signIn.FadeInScreen();
        splash.FadeOutScreen();
        frame.Game.Advance(0.15);
        Assert.InRange(signIn.cg.Alpha, 0.5f, 0.99f);
        frame.Game.Advance(0.2);

        Assert.False(splash.Node.ActiveSelf);
        Assert.Equal(1, signIn.cg.Alpha);
        splash.TurnOnScreen();
        // The fade-out must not leave its low alpha behind, or the page would be on but invisible.
        Assert.Equal(1, splash.cg.Alpha);
    }

    [Fact]
    public void A_window_opens_and_closes_once_however_often_it_is_asked()
    {
        using var frame = Start(Page("Splash"), Window("HUBProfilePopover"));
        var window = frame.Screen<TestWindow>("HUBProfilePopover");

        window.ShowWindow();
        window.ShowWindow();
        frame.Game.Advance(0.5);
        Assert.Equal(1, window.cg.Alpha);

        window.CloseWindow();
        // The window stops blocking input as soon as closing starts, not when the fade ends.
        Assert.False(window.cg.BlocksInput);
        frame.Game.Advance(0.2);
        // open again mid-fade: the close's end must not switch it off
        window.ShowWindow();
        frame.Game.Advance(0.6);
        Assert.True(window.Node.ActiveSelf);
        Assert.Equal(1, window.cg.Alpha);

        window.CloseWindow();
        window.CloseWindow();
        frame.Game.Advance(0.6);
        Assert.False(window.Node.ActiveSelf);
        Assert.False(window.isOpen);
    }
}
