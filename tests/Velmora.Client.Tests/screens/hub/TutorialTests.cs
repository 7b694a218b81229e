/*
 * Drives the tutorial over the hub in a PopupHubWorld, with back, Enter, the arrow keys and taps,
 * and checks which screens are on, the current page and the dots. Whether it opens by itself
 * depends on a flag in the device's preferences, so handing the same MemoryPreferences to two
 * worlds plays two visits on one device. Screens slide in and out, so a test advances the clock,
 * usually by 0.6 seconds, before it asks what is on. Unless a world is made with invites off, the
 * first visit also puts the invite popup on top, and that takes the keys first.
 */
using Velmora.Client.Screens.Hub;
using Velmora.Client.Screens.Hub.Profile;
using Velmora.Client.Tests.Support;
using Velmora.Client.Tutorial;
using Velmora.Engine.Input;

namespace Velmora.Client.Tests.Hub;

/// <summary>The first-visit tutorial: once per device, over the hub, its pages and dots, and again from the profile.</summary>
public sealed class TutorialTests
{
    private const string Tutorial = TutorialScreen.NodeName;

    [Fact]
    public void The_tutorial_opens_by_itself_on_the_first_visit_only_even_when_closed_on_its_first_page()
    {
        var device = new MemoryPreferences();
        using (var first = new PopupHubWorld(preferences: device))
        {
            first.ArriveInHub();
            // Stops in the middle of the slide, while hub and tutorial are both there to compare;
            // the higher sibling index is the one in front. The next advance brings the total to
            // 0.6 seconds, when the slide is over.
            first.Game.Advance(0.25);
            // the hub and the tutorial slide in together, the tutorial in front
            var hub = first.Game.Find(MainMenuScreen.NodeName);
            Assert.True(first.Game.Find(Tutorial).SiblingIndex > hub.SiblingIndex);
            first.Game.Advance(0.35);
            Assert.True(first.IsOn(Tutorial));
            // the hub goes off under it once the tutorial has arrived
            Assert.False(first.IsOn(MainMenuScreen.NodeName));
            // The flag is stored while the tutorial is still on its first page. That is why
            // closing it at once, as below, is enough to keep it away on the next visit.
            Assert.Equal(1, device.GetInt(TutorialScreen.TutorialSeenKey));
            // the invite popup of the first visit is on top of it; the back key closes that first
            Assert.True(first.IsOn(Velmora.Client.Screens.Hub.Invites.InvitePopup.NodeName));

            // Two back presses are needed, one per layer: the first takes the popup away and must
            // leave the tutorial on, the second returns to the hub.
            first.Game.Back();
            first.Game.Advance(0.6);
            Assert.True(first.IsOn(Tutorial));
            first.Game.Back();
            first.Game.Advance(0.6);
            Assert.False(first.IsOn(Tutorial));
            Assert.True(first.IsOn(MainMenuScreen.NodeName));
        }

        using var next = new PopupHubWorld(preferences: device);
        next.ShowHub();
        Assert.False(next.IsOn(Tutorial));
        Assert.True(next.IsOn(MainMenuScreen.NodeName));
    }

    [Fact]
    public void With_the_tutorial_switched_off_it_never_opens_by_itself_and_the_profile_offers_no_tutorial()
    {
        using var world = new PopupHubWorld(tutorial: false);
        world.ShowHub();
        // Shown twice, so that a tutorial merely put off to a later visit would be caught too.
        world.ShowHub();

        Assert.False(world.IsOn(Tutorial));
        Assert.Equal(0, world.Preferences.GetInt(TutorialScreen.TutorialSeenKey));
        HUBProfilePopover.instance!.Show();
        world.Game.Advance(0.6);
        Assert.False(world.IsOn(HUBProfilePopover.NodeName + "/Panel/" + HUBProfilePopover.TutorialButtonName));
        // With no tutorial button beside it, the logout button sits at horizontal offset 0.
        Assert.Equal(0, HUBProfilePopover.instance!.logoutBtn.AnchoredPosition.X);
    }

    [Fact]
    public void The_keyboard_pages_through_with_the_dots_following_and_the_last_page_closes()
    {
        // Without the invite popup the tutorial has the keyboard from the start, with the focus on
        // its next button, so Enter turns pages.
        using var world = new PopupHubWorld(invites: false);
        world.ShowHub();
        var tutorial = TutorialScreen.instance!;
        var dots = world.Game.Find<TutorialIndicator>(Tutorial + "/" + TutorialScreen.IndicatorName);
        Assert.Equal(0, dots.Active);
        Assert.Equal(Tutorial + "/" + TutorialScreen.NextButtonName, world.Game.Focused);

        // Pages count from 0, so three presses lead to page 3, the fourth page.
        world.Game.Key(Key.Enter, 3);
        world.Game.Advance(0.5);
        Assert.Equal(3, tutorial.scrollview.CurrentPage);
        Assert.Equal(3, dots.Active);
        Assert.Equal(dots.fullSprite, dots.dotsImages[3].Sprite);
        Assert.All(dots.dotsImages.Where((_, i) => i != 3), d => Assert.Equal(dots.emptySprite, d.Sprite));

        // From page 3 this many presses end on the last page: 3 + (PageCount - 4) = PageCount - 1.
        // One press more would already close the tutorial, which is the step tested next.
        world.Game.Key(Key.Enter, TutorialScreen.PageCount - 4);
        world.Game.Advance(0.5);
        Assert.Equal(TutorialScreen.PageCount - 1, dots.Active);
        world.Game.Key(Key.Enter);
        world.Game.Advance(0.6);
        Assert.False(world.IsOn(Tutorial));
        Assert.True(world.IsOn(MainMenuScreen.NodeName));
    }

    [Fact]
    public void The_arrow_keys_turn_the_pages_but_not_while_the_invite_popup_is_over_the_tutorial()
    {
        using var world = new PopupHubWorld();
        world.ShowHub();
        var tutorial = TutorialScreen.instance!;
        // The invite popup is still on top, so the key must not reach the tutorial and the page
        // stays 0.
        world.Game.Key(Key.Right);
        world.Game.Advance(0.5);
        Assert.Equal(0, tutorial.scrollview.CurrentPage);

        world.Game.Back();
        world.Game.Advance(0.6);
        // The second press comes before the first page turn has had time to finish, and both must
        // count: page 2, not 1.
        world.Game.Key(Key.Right);
        world.Game.Key(Key.Right);
        world.Game.Advance(0.5);
        Assert.Equal(2, tutorial.scrollview.CurrentPage);
        world.Game.Key(Key.Left);
        world.Game.Advance(0.5);
        Assert.Equal(1, tutorial.scrollview.CurrentPage);
        // the hub under it keeps its page
        Assert.Equal(NavigationBarPage, world.Hub.scrollview.currentSelectedView);
    }

    private const int NavigationBarPage = Velmora.Client.Ui.NavigationBar.MatchOverviewPage;

    [Fact]
    public void Reopened_from_the_profile_the_tutorial_starts_again_on_its_first_page()
    {
        using var world = new PopupHubWorld(invites: false);
        world.ShowHub();
        // Leaves the tutorial on page 2 before closing it; closed on page 0, the test could not
        // tell a restart from a kept position.
        world.Game.Key(Key.Enter, 2);
        world.Game.Advance(0.5);
        world.Game.Back();
        world.Game.Advance(0.6);

        world.Game.Tap(MainMenuScreen.NodeName + "/" + MainMenuScreen.TopBarName);
        world.Game.Advance(0.6);
        world.Game.Tap(HUBProfilePopover.NodeName + "/Panel/" + HUBProfilePopover.TutorialButtonName);
        world.Game.Advance(0.6);

        Assert.True(world.IsOn(Tutorial));
        Assert.Equal(0, TutorialScreen.instance!.scrollview.CurrentPage);
        Assert.Equal(0, world.Game.Find<TutorialIndicator>(Tutorial + "/" + TutorialScreen.IndicatorName).Active);
    }
}
