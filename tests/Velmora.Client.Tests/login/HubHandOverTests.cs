/*
 * Follows a player from a signed-in connection to the hub inside a SignInWorld, where the test
 * plays the service. Link.SignedIn reports the connection as signed in and adds an entry to
 * Link.StartUps; resolving that entry lets the game go on, and Game.Advance then runs the slide to
 * the hub. That order matters: the hub is not on screen before the start-up is resolved. A later
 * SignedIn after a finished start-up adds the next entry, which is how the tests imitate a
 * connection that dropped and came back.
 */
using Velmora.Client.Screens.Hub;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Input;

namespace Velmora.Client.Tests.SignIn;

/// <summary>From a signed-in connection to the hub: the start-up, the slide, and what the hub shows first.</summary>
public sealed class HubHandOverTests
{
    private const string Hub = MainMenuScreen.NodeName;
    private const string SignIn = RegistrationActivity.NodeName;

    [Fact]
    public void A_connection_that_signs_in_by_itself_starts_the_game_and_slides_the_hub_in_without_a_press()
    {
        // The connection starts out unavailable and nothing is typed or pressed, so SignedIn alone
        // has to set off the start-up.
        using var world = new SignInWorld(available: false);

        world.Link.SignedIn();
        Assert.Single(world.Link.StartUps);
        Assert.False(world.IsOn(Hub));

        world.Link.StartUps[0].Resolve();
        // Moves the game's time on far enough for the slide to finish; the checks below need the
        // sign-in screen gone as well as the hub shown.
        world.Game.Advance(0.6);

        Assert.True(world.IsOn(Hub));
        Assert.False(world.IsOn(SignIn));
        Assert.True(world.SignIn.didAlreadyLogin);
        Assert.True(world.SignIn.shouldGoToHubAfterSplash);
    }

    [Fact]
    public void The_hub_opens_on_the_match_overview_with_its_button_marked_and_the_name_field_emptied()
    {
        using var world = new SignInWorld();
        // Typed so that the last check can see the field being emptied on arrival.
        world.Game.Type("Jörg");
        world.Link.SignedIn();
        world.Link.StartUps[0].Resolve();
        world.Game.Advance(0.6);

        var hub = world.Session.mainMenuScreen!;
        Assert.Equal(NavigationBar.MatchOverviewPage, hub.lastViewId);
        Assert.Equal(NavigationBar.MatchOverviewPage, hub.scrollview.currentSelectedView);
        Assert.True(world.IsOn(Hub + "/NavigationBar/MatchOverviewButton/PressedImage"));
        Assert.False(world.IsOn(Hub + "/NavigationBar/ProgressionScreenButton/PressedImage"));
        Assert.Equal("", world.SignIn.firstField.Text);
    }

    /// <summary>
    /// The number is the page's index, used both for lastViewId and to look up the page's node in
    /// PageNames. The match overview is left out because the hub already opens on it.
    /// </summary>
    [Theory]
    [InlineData("ProgressionScreenButton", 0)]
    [InlineData("InventoryScreenButton", 2)]
    [InlineData("LeaderboardScreenButton", 3)]
    public void A_navigation_bar_button_shows_its_page_and_marks_itself(string button, int page)
    {
        using var world = new SignInWorld();
        world.Link.SignedIn();
        world.Link.StartUps[0].Resolve();
        world.Game.Advance(0.6);

        world.Game.Tap(Hub + "/NavigationBar/" + button);
        world.Game.Advance(0.6);

        var hub = world.Session.mainMenuScreen!;
        Assert.Equal(page, hub.lastViewId);
        Assert.True(world.IsOn(Hub + "/NavigationBar/" + button + "/PressedImage"));
        Assert.False(world.IsOn(Hub + "/NavigationBar/MatchOverviewButton/PressedImage"));
        // the page's strip has glided so that the page fills the view
        var pages = world.Game.Find(Hub + "/" + MainMenuScreen.PagesName);
        var shown = world.Game.Find(Hub + "/" + MainMenuScreen.PagesName + "/Strip/" + MainMenuScreen.PageNames[page]);
        // Comparing the left edges in world coordinates proves the strip has really moved, which
        // lastViewId alone would not. The last argument allows for rounding to one decimal.
        Assert.Equal(pages.WorldBounds.X, shown.WorldBounds.X, 1);
    }

    [Fact]
    public void Each_arrival_after_a_sign_in_builds_the_leaderboard_pages_from_the_boards_the_start_up_read()
    {
        using var world = new SignInWorld();
        // Sets the boards before SignedIn, since the start-up is what reads them.
        Velmora.Client.Tests.Hub.StandingWorld.OneBoard(boards: 2);
        world.Link.SignedIn();
        world.Link.StartUps[0].Resolve();
        world.Game.Advance(0.6);
        var boards = HUBLeaderboardFragment.instance!;
        Assert.Equal(2, boards.listViewAdapters.Count);

        // the connection comes back signed in; this start-up reads three boards
        Velmora.Client.Tests.Hub.StandingWorld.OneBoard(boards: 3);
        world.Link.SignedIn();
        // The second arrival has a start-up of its own at index 1; the first one is already
        // resolved.
        world.Link.StartUps[1].Resolve();
        world.Game.Advance(0.6);

        // The same fragment instance must now hold three adapters, not the two from before or five
        // from adding to them. The pager's page count is checked too, so that the adapters and the
        // pages on screen agree.
        Assert.Equal(3, boards.listViewAdapters.Count);
        Assert.Equal(3, world.Game.Find(Hub + "/" + MainMenuScreen.PagesName + "/Strip/LeaderboardPage/" + HUBLeaderboardFragment.PagerPath)
            .RequireComponent<Engine.Widgets.ScrollView>().PageCount);
    }

    [Theory]
    [InlineData("player-1", NavigationBar.ProgressionPage)]
    [InlineData("player-2", NavigationBar.MatchOverviewPage)]
    public void A_sign_in_again_refreshes_the_game_and_only_another_player_is_taken_back_to_the_match_overview(string again, int pageAfter)
    {
        using var world = new SignInWorld();
        world.Link.SignedIn();
        world.Link.StartUps[0].Resolve();
        world.Game.Advance(0.6);
        world.Game.Tap(Hub + "/NavigationBar/ProgressionScreenButton");
        world.Game.Advance(0.6);
        // Counted before the second sign-in, because the first arrival may already have written
        // this line; only the difference matters below.
        var welcomes = world.Log.Infos.Count(l => l == "Go to hub");

        // the connection drops and comes back signed in
        world.Link.Player = again;
        // The game is started again for either player. What differs is the page afterwards:
        // player-1, who was there before, stays on the progression page, while player-2 lands on
        // the match overview.
        world.Link.SignedIn();
        Assert.Equal(2, world.Link.StartUps.Count);
        world.Link.StartUps[1].Resolve();
        world.Game.Advance(0.6);

        Assert.Equal(pageAfter, world.Session.mainMenuScreen!.lastViewId);
        // The log line is written again only when the player has changed.
        Assert.Equal(again == "player-1" ? welcomes : welcomes + 1, world.Log.Infos.Count(l => l == "Go to hub"));
    }

    [Fact]
    public void A_registration_and_the_sign_in_after_it_start_the_game_once()
    {
        using var world = new SignInWorld();

        // The start-up from the first report is still unresolved when the second arrives, so the
        // second must not begin another.
        world.Link.SignedIn();
        world.Link.SignedIn();

        Assert.Single(world.Link.StartUps);
    }

    [Fact]
    public void A_failed_start_up_leaves_the_player_on_the_sign_in_screen_with_the_button_to_try_again()
    {
        var device = new Support.MemoryPreferences();
        // Stored beforehand so that pressing Enter leads straight to a sign-in attempt, which the
        // test then answers as Attempts[0].
        device.SetInt(RegistrationActivity.PrivacySeenKey, 1);
        using var world = new SignInWorld(preferences: device);
        world.Game.Type("Jörg");
        world.Game.Key(Key.Enter);
        world.Strategy.Attempts[0].Answer.Resolve();
        world.Link.SignedIn();

        // The sign-in itself has succeeded by now; only the start-up after it fails.
        world.Link.StartUps[0].Reject(new Exception("GetServerTime: refused"));
        world.Game.Advance(0.6);

        Assert.False(world.IsOn(Hub));
        Assert.True(world.IsOn(SignIn + "/" + RegistrationActivity.LoginButtonName));
        // The field needs the focus again before Enter can submit it. A second entry in Attempts
        // shows that the screen takes input again after the failure.
        world.Game.Focus(SignIn + "/" + RegistrationActivity.FirstFieldName);
        world.Game.Key(Key.Enter);
        Assert.Equal(2, world.Strategy.Attempts.Count);
    }

    [Fact]
    public void While_a_screen_that_must_come_first_is_up_a_signed_in_connection_waits()
    {
        using var world = new SignInWorld(agreement: "true");
        // As long as this list holds a node that is up, being signed in is not enough to start the
        // game.
        world.SignIn.screensThatBlocksInitializeGame.Add(world.Game.Find(AgreementPopup.NodeName));

        world.Link.SignedIn();

        Assert.Empty(world.Link.StartUps);
    }
}
