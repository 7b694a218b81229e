/*
 * Checks the match overview inside the hub: which rows its two lists hold, what each request row
 * offers, when a match can be started and how gestures are shared with the hub's pages. A test
 * builds a HubWorld, feeds it challenges through Service or Changed, and reads the result from
 * adapters, row components and node paths. GameController.instance and the other static instances
 * hold the state the views are drawn from, so tests that change its flags call SetStartButtonState
 * afterwards to apply them. Animations move with world.Game.Advance, while service timeouts follow
 * world.Clock and reach the client through world.Queue.
 */
using Velmora.Client.Game;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Ui;
using Velmora.Engine.Input;
using Velmora.Engine.Widgets;
using static Velmora.Client.Tests.Support.HubSamples;

namespace Velmora.Client.Tests.Hub;

/// <summary>The match overview: list order and its divider, the request rows, the tabs, the start button and its limits.</summary>
public sealed class MatchOverviewTests
{
    private const string Page = HubWorld.Page;
    private const string StartButton = Page + "/" + HUBMatchOverviewFragment.StartMatchHolderName + "/" + HUBMatchOverviewFragment.StartMatchButtonName;

    [Fact]
    public void Two_running_and_three_finished_battles_make_six_rows_with_the_divider_third_and_the_first_finished_battle_after_it()
    {
        using var world = new HubWorld();
        // The challenges are given out of order on purpose. ScriptData's second argument is the
        // hours left, so the finished battles must come out as 40, 20, 5, with won and lost ones
        // mixed.
        world.Service(
            Challenge("won", "COMPLETE", ScriptData(world.Now, 20, 3, null, [5, 4, 6], [2, 1, 2], seen: 3, winner: "me"), "a", "Ada"),
            Challenge("mine", "RUNNING", ScriptData(world.Now, 30, 2, "me", [3], [1], "b"), "b", "Ben"),
            Challenge("lost-old", "COMPLETE", ScriptData(world.Now, 5, 2, null, [1, 2], [5, 6], seen: 2, winner: "c"), "c", "Cem"),
            Challenge("theirs", "RUNNING", ScriptData(world.Now, 20, 2, "d", [3], [1], "d"), "d", "Dia"),
            Challenge("lost-new", "COMPLETE", ScriptData(world.Now, 40, 2, null, [1, 2], [5, 6], seen: 2, winner: "e"), "e", "Eli"));

        var adapter = BattleCollectionAdapter.instance!.listView;
        Assert.Equal(6, adapter.List.ItemCount);
        // The position is a zero-based index: two running battles fill 0 and 1, the divider takes
        // 2, and the three finished ones follow, six rows in all.
        Assert.Equal(2, adapter.recentHistoryPosition);
        var rows = world.Rows();
        // BattleAt gives null for the divider, which shows up as the null in the third place.
        Assert.Equal(["mine", "theirs", null, "lost-new", "won", "lost-old"], Enumerable.Range(0, 6).Select(i => adapter.BattleAt(i)?.getId()));
        // the rows in view show what the list holds
        Assert.Equal(["mine", "theirs", null, "lost-new"], Enumerable.Range(0, 4).Select(i => rows[i].RequireComponent<BattleView>().battle?.getId()));
        // A row node carries both the divider part and the battle part, and exactly one of them
        // may be on.
        Assert.True(rows[2].Find("RecentHistory")!.ActiveSelf);
        Assert.False(rows[2].Find("Backgrounds")!.ActiveSelf);
        // Rows are named after their index in the list, with the divider counted, so the first
        // finished battle is 3 and not 2.
        Assert.Equal("[3]", rows[3].Name);
    }

    [Fact]
    public void A_battle_that_arrives_later_finds_its_place_and_a_recycled_divider_row_is_a_battle_row_again()
    {
        using var world = new HubWorld();
        world.Service(Challenge("done", "COMPLETE", ScriptData(world.Now, 20, 3, null, [5, 4, 6], [2, 1, 2], seen: 3, winner: "me"), "a", "Ada"));
        // With no running battle the divider is the very first row and the finished battle sits at
        // 1.
        Assert.Equal(0, BattleCollectionAdapter.instance!.listView.recentHistoryPosition);

        // The running battle takes index 0, pushing the divider to 1 and the finished battle to 2.
        // The node that was drawn as a divider may now serve a battle, so both of its parts must
        // be switched back, which the next assertions check.
        world.Service(Challenge("new", "RUNNING", ScriptData(world.Now, 30, 2, "me", [3], [1], "b"), "b", "Ben"));

        var rows = world.Rows();
        Assert.Equal("new", rows[0].RequireComponent<BattleView>().battle?.getId());
        Assert.True(rows[0].Find("Backgrounds")!.ActiveSelf);
        Assert.False(rows[0].Find("RecentHistory")!.ActiveSelf);
        Assert.Null(rows[1].RequireComponent<BattleView>().battle);
        Assert.Equal("done", rows[2].RequireComponent<BattleView>().battle?.getId());
    }

    [Fact]
    public void A_refresh_that_turns_a_battle_playable_plays_the_sound_once_and_one_that_adds_a_battle_plays_nothing()
    {
        using var world = new HubWorld();
        world.Service(Challenge("b", "RUNNING", ScriptData(world.Now, 30, 2, "rival", [3], [1]), "rival", "Rival"));
        // EffectsHeard hands over the sounds since the last call and forgets them; calling it here
        // drops whatever the first arrival made.
        world.EffectsHeard();

        // Same id, but the turn passes from the rival to the player: that change is what earns the
        // sound.
        world.Changed(Challenge("b", "RUNNING", ScriptData(world.Now, 47, 2, "me", [3], [1, 2]), "rival", "Rival"));
        Assert.Single(world.EffectsHeard(), e => e.Contains("Sounds/40", StringComparison.Ordinal));

        // This battle is the player's turn from the start. It never turned playable in front of
        // the player, so it must stay silent.
        world.Service(Challenge("c", "RUNNING", ScriptData(world.Now, 40, 3, "me", [3, 1], [1, 2]), "rival", "Rival"));
        Assert.Empty(world.EffectsHeard());
    }

    [Fact]
    public void A_battle_waiting_for_the_opponent_does_nothing_when_pressed_and_can_be_pressed_again()
    {
        using var world = new HubWorld();
        world.Service(Challenge("theirs", "RUNNING", ScriptData(world.Now, 20, 2, "rival", [3], [1]), "rival", "Rival"));
        var row = world.BattleRowOf("theirs");

        world.Game.Tap(row.Node);

        // The press must leave nothing behind: the button still works, no loader is up and the hub
        // is still on screen.
        Assert.True(row.button.Interactable);
        Assert.False(world.Session.UI!.showsLoader);
        Assert.True(world.IsOn(HubWorld.Hub));
    }

    [Fact]
    public void A_received_request_with_30_seconds_left_is_shown_as_timed_out_without_buttons()
    {
        using var world = new HubWorld();
        // Three kinds of request at once: a received one with 21 hours left, a received one with
        // 30 seconds left, written as 30 / 3600 hours, and a sent one, which names no challenger.
        world.Service(
            Challenge("open", "ISSUED", ScriptData(world.Now, 21, 1, null, [], [], "noor", inviteType: "standard"), "noor", "Noor", challenger: "noor", opponentJoined: false),
            Challenge("late", "ISSUED", ScriptData(world.Now, 30 / 3600.0, 1, null, [], [], "mara", inviteType: "rematch"), "mara", "Mara", challenger: "mara", opponentJoined: false),
            Challenge("sent", "ISSUED", ScriptData(world.Now, 35, 1, null, [], [], "jonas", inviteType: "standard"), "jonas", "Jonas", opponentJoined: false));
        world.Game.Tap(Page + "/Toggles/MatchRequestsTab");
        world.Game.Frame(2);

        // Rows without a battle are skipped, and the rest are looked up by challenge id so that
        // the assertions don't depend on the list's order.
        var rows = world.Rows(HubWorld.RequestList).Values.Select(r => r.RequireComponent<RequestView>()).Where(v => v.battle is not null)
            .ToDictionary(v => v.battle!.getId()!);
        Assert.Equal(RequestView.State.Pending, rows["open"].state);
        Assert.Equal("Noor" + nameof(LocalizationStrings.challenge_others_sent_you_match), rows["open"].statusText.Text);
        // The timer is put together from a text, the whole hours and the hour sign; the texts
        // stand as their keys.
        Assert.Equal(nameof(LocalizationStrings.challenge_others_request_will_time_out) + "21" + nameof(LocalizationStrings.hub_hours_display_abbreviation), rows["open"].timerText.Text);
        Assert.True(rows["open"].yesBtn.Node.ActiveSelf && rows["open"].noBtn.Node.ActiveSelf);

        // Some time is left, yet the row already counts as timed out and offers no yes, so a
        // player can't accept a request that is about to lapse.
        Assert.Equal(RequestView.State.TimedOut, rows["late"].state);
        Assert.Equal(nameof(LocalizationStrings.challenge_others_request_timed_out), rows["late"].timerText.Text);
        Assert.False(rows["late"].yesBtn.Node.ActiveSelf);

        Assert.Equal(nameof(LocalizationStrings.challenge_others_you_sent_match) + "Jonas", rows["sent"].statusText.Text);
        // The player can't answer their own request, so a sent one has neither button.
        Assert.False(rows["sent"].yesBtn.Node.ActiveSelf || rows["sent"].noBtn.Node.ActiveSelf);
    }

    [Fact]
    public void Opening_the_request_tab_marks_the_requests_seen_and_the_counter_keeps_only_received_unanswered_ones()
    {
        using var world = new HubWorld();
        world.Service(
            Challenge("received", "ISSUED", ScriptData(world.Now, 21, 1, null, [], [], "noor", inviteType: "standard"), "noor", "Noor", challenger: "noor", opponentJoined: false),
            Challenge("sent", "ISSUED", ScriptData(world.Now, 35, 1, null, [], [], "jonas", inviteType: "standard"), "jonas", "Jonas", opponentJoined: false));
        var counter = Page + "/Toggles/MatchRequestsTab/" + HUBMatchOverviewFragment.CounterName;
        Assert.True(world.IsOn(counter));
        // Before the tab is opened both requests are unseen, and the sent one counts as well.
        Assert.Equal("2", world.Overview.matchRequestsCounterText.Text);

        world.Game.Tap(Page + "/Toggles/MatchRequestsTab");

        // Opening the tab marks the sent request seen too, not just the received one. The counter
        // then drops from 2 to 1, because a received request goes on counting until it is
        // answered.
        Assert.All(GameController.instance.requestsListModel.battles, b => Assert.True(b.challenge.seen));
        Assert.Equal("1", world.Overview.matchRequestsCounterText.Text);
        Assert.True(world.IsOn(Page + "/" + HUBMatchOverviewFragment.MatchRequestsName));
        Assert.False(world.IsOn(Page + "/" + HUBMatchOverviewFragment.ActiveMatchesName));
        // Index 1 is the requests tab and 0 the matches tab: the chosen one takes the player's
        // colour and the other goes back to grey.
        Assert.Equal(world.Session.Palette.playerSecondaryColor, world.Overview.toggleTexts[1].Color);
        Assert.Equal(Palette.G7, world.Overview.toggleTexts[0].Color);
    }

    [Fact]
    public void Opening_the_request_tab_with_sent_requests_only_hides_the_counter()
    {
        using var world = new HubWorld();
        world.Service(Challenge("sent", "ISSUED", ScriptData(world.Now, 35, 1, null, [], [], "jonas", inviteType: "standard"), "jonas", "Jonas", opponentJoined: false));

        world.Game.Tap(Page + "/Toggles/MatchRequestsTab");

        // With nothing received the count falls to zero, and the whole badge goes instead of
        // showing a 0.
        Assert.False(world.IsOn(Page + "/Toggles/MatchRequestsTab/" + HUBMatchOverviewFragment.CounterName));
    }

    [Fact]
    public void The_start_button_waits_for_the_battles_and_is_refused_with_its_text_once_a_limit_is_reached()
    {
        using var world = new HubWorld();
        var controller = GameController.instance;
        var button = world.Game.Find<Button>(StartButton);
        // First stage: while the battles are not loaded it is unknown whether a limit is reached,
        // so the button has to refuse.
        controller.challengesLoaded = false;
        world.Overview.SetStartButtonState();
        Assert.False(button.Interactable);
        Assert.False(world.Game.IsTappable(StartButton));

        controller.challengesLoaded = true;
        world.Overview.SetStartButtonState();
        Assert.True(world.Game.IsTappable(StartButton));
        Assert.Equal(nameof(LocalizationStrings.hub_start_new_match), world.Overview.startMatchBtnText.Text);
        Assert.False(world.Overview.startMatchBtnLoadingImage.ActiveSelf);

        controller.MaxGamesInTimeFrameReached = true;
        world.Overview.SetStartButtonState();
        Assert.False(button.Interactable);
        // The loading image is on together with the limit text, so it can't be read as a sign that
        // something is still loading.
        Assert.True(world.Overview.startMatchBtnLoadingImage.ActiveSelf);
        Assert.Equal(nameof(LocalizationStrings.hub_maximum_open_matches_reached), world.Overview.startMatchBtnText.Text);

        // The first limit is lifted before the second is set, so that the refusal below can come
        // from the number of open challenges alone.
        controller.MaxGamesInTimeFrameReached = false;
        controller.maxOpenChallenges = 1;
        // One open challenge reaches a maximum of 1, even though no opponent has joined it.
        // SetStartButtonState is not called here: the arrival itself must refresh the button.
        world.Service(Challenge("open", "ISSUED", ScriptData(world.Now, 48, 1, null, [4], []), "nobody", "", opponentJoined: false));
        Assert.False(button.Interactable);
        Assert.Equal(nameof(LocalizationStrings.hub_maximum_open_matches_reached), world.Overview.startMatchBtnText.Text);
    }

    [Fact]
    public void Without_invitations_the_free_power_up_button_is_gone_and_the_lists_are_190_units_taller()
    {
        // Two worlds exist side by side, so everything is read through each world's own Game and
        // not through a static instance.
        using var with = new HubWorld(invite: "true");
        using var without = new HubWorld(invite: "false");
        var list = Page + "/" + HUBMatchOverviewFragment.ActiveMatchesName;

        Assert.True(with.IsOn(Page + "/" + HUBMatchOverviewFragment.CollectFreePowerUpName));
        Assert.False(without.IsOn(Page + "/" + HUBMatchOverviewFragment.CollectFreePowerUpName));
        // The space of the missing button goes to the list: its height must differ by 190,
        // compared to one decimal place. The requests list below has to grow by the same amount,
        // or the two tabs would end at different heights.
        Assert.Equal(with.Game.Find(list).Size.Y + 190, without.Game.Find(list).Size.Y, 1);
        Assert.Equal(with.Game.Find(HubWorld.Page + "/" + HUBMatchOverviewFragment.MatchRequestsName).Size.Y + 190,
            without.Game.Find(HubWorld.Page + "/" + HUBMatchOverviewFragment.MatchRequestsName).Size.Y, 1);
    }

    [Fact]
    public void Pressing_start_slides_the_list_and_the_button_down_locks_the_hub_and_asks_for_a_battle_after_the_animation()
    {
        using var world = new HubWorld();
        GameController.instance.challengesLoaded = true;
        world.Overview.SetStartButtonState();
        var holder = world.Game.Find(Page + "/" + HUBMatchOverviewFragment.StartMatchHolderName);
        // The resting height is noted before the tap, as the slide is measured from it.
        var rest = holder.AnchoredPosition.Y;

        world.Game.Tap(StartButton);
        Assert.Equal(nameof(LocalizationStrings.hub_match_loading), world.Overview.startMatchBtnText.Text);
        // Locking the hub at once keeps a second press or a page turn from getting in during the
        // slide. The loader must wait until the animation is over.
        Assert.False(world.Session.mainMenuScreen!.cg.Interactable);
        Assert.False(world.Session.UI!.showsLoader);

        world.Game.Advance(0.65);
        // After 0.65 seconds the slide is done: the holder is 375 units lower, and only now is the
        // loader up.
        Assert.Equal(rest - 375, holder.AnchoredPosition.Y, 1);
        Assert.True(world.Session.UI!.showsLoader);

        world.Game.Advance(4);
        // The test supplies no answer to the search, and still the hub must take input again
        // instead of staying locked.
        Assert.True(world.Session.mainMenuScreen!.cg.Interactable);
    }

    [Fact]
    public void A_start_that_fails_takes_the_loader_down_undoes_the_animation_and_says_so()
    {
        using var world = new HubWorld();
        GameController.instance.challengesLoaded = true;
        world.Overview.SetStartButtonState();
        var holder = world.Game.Find(Page + "/" + HUBMatchOverviewFragment.StartMatchHolderName);
        var rest = holder.AnchoredPosition.Y;
        world.Game.Tap(StartButton);
        // 0.8 seconds is past the slide, so the search is under way and the loader is up before
        // the failure comes.
        world.Game.Advance(0.8);
        Assert.True(world.Session.UI!.showsLoader);

        // nobody answers the search for an open battle: it times out
        world.Clock.Advance(TimeSpan.FromSeconds(30));
        // The timeout runs on the world's clock, not on game time, and its outcome waits in the
        // queue until it is drained. The advance after it then plays the way back up.
        world.Queue.Drain();
        world.Game.Advance(0.5);

        Assert.False(world.Session.UI!.showsLoader);
        // Everything the press changed has to be undone: height, button and text. The empty battle
        // list shows that no half-started match was left behind.
        Assert.Equal(rest, holder.AnchoredPosition.Y, 1);
        Assert.True(world.Game.Find<Button>(StartButton).Interactable);
        Assert.Equal(nameof(LocalizationStrings.hub_start_new_match), world.Overview.startMatchBtnText.Text);
        Assert.Equal(nameof(LocalizationStrings.error_generic_title), AlertDispatcher.instance!.ShownTitle);
        Assert.Empty(GameController.instance.battlesListModel.GetBattles());
    }

    [Fact]
    public void The_first_appearance_starts_the_tutorial_and_opens_the_invite_popup_once_ever()
    {
        using var world = new HubWorld(firstVisit: true);
        world.Game.Advance(0.6);
        Assert.True(world.IsOn(Velmora.Client.Tutorial.TutorialScreen.NodeName));
        Assert.True(world.IsOn(Velmora.Client.Screens.Hub.Invites.InvitePopup.NodeName));
        // Both marks are kept in the preferences, which is what makes the showing happen once ever
        // and not once per run.
        Assert.Equal(1, world.Preferences.GetInt(HUBMatchOverviewFragment.TutorialSeenKey));
        Assert.Equal(1, world.Preferences.GetInt(HUBMatchOverviewFragment.InvitePlayersSeenKey));

        var (tutorials, invites) = (0, 0);
        // The two actions are replaced by counters, so a repeat would be seen even if its screen
        // were already open. Two further appearances must leave both at zero.
        world.Overview.startTutorial = () => tutorials++;
        world.Overview.openInvitePopup = () => invites++;
        world.Overview.FragmentWillAppear();
        world.Overview.FragmentWillAppear();
        Assert.Equal((0, 0), (tutorials, invites));
    }

    [Fact]
    public void A_sideways_swipe_over_the_battle_list_turns_the_page_and_an_upward_drag_scrolls_the_list()
    {
        using var world = new HubWorld();
        // Ten battles make the list longer than its view, without which the upward drag would have
        // nothing to scroll.
        world.Service([.. TenBattles(world.Now)]);
        var hub = world.Session.mainMenuScreen!;
        var content = world.Game.Find(HubWorld.BattleList);

        world.Game.Drag(HubWorld.BattleList + "/[1]", new System.Numerics.Vector2(0, 250), seconds: 0.3);
        world.Game.Advance(0.5);
        // The upright drag belongs to the list, so the hub must still be on page 1.
        Assert.Equal(1, hub.lastViewId);
        Assert.True(content.AnchoredPosition.Y > 100);

        // The swipe starts on row 3, since row 1 may have scrolled out of reach. The page number
        // changes as the drag ends, before the slide has played.
        world.Game.Drag(HubWorld.BattleList + "/[3]", new System.Numerics.Vector2(300, 0), seconds: 0.2);
        Assert.Equal(0, hub.lastViewId);
        world.Game.Advance(0.6);
        // the list stayed where the player left it
        Assert.True(content.AnchoredPosition.Y > 100);
    }

    [Fact]
    public void Arrow_keys_a_swipe_and_the_wheel_turn_the_hub_pages()
    {
        using var world = new HubWorld();
        var hub = world.Session.mainMenuScreen!;
        Assert.Equal(1, hub.scrollview.currentSelectedView);

        world.Game.Key(Key.Right);
        // lastViewId changes with the key press, so several presses can follow each other without
        // waiting: 1, 2, 1, 0.
        Assert.Equal(2, hub.lastViewId);
        world.Game.Key(Key.Left);
        world.Game.Key(Key.Left);
        Assert.Equal(0, hub.lastViewId);
        world.Game.Key(Key.Left);
        // Page 0 is the first one; another press to the left stays there and does not wrap round.
        Assert.Equal(0, hub.lastViewId);
        world.Game.Advance(0.6);

        // A quick drag turns the page by its speed: 300 units in 0.2 seconds, against 200 units in
        // 1.5 seconds for the one further down that settles back.
        world.Game.Drag(HubWorld.Hub + "/" + MainMenuScreen.PagesName, new System.Numerics.Vector2(-300, 0), seconds: 0.2);
        Assert.Equal(1, hub.lastViewId);
        world.Game.Advance(0.6);

        // a slow drag of less than half a page settles back where it was
        world.Game.Drag(Page + "/Toggles", new System.Numerics.Vector2(-200, 0), seconds: 1.5, steps: 30);
        world.Game.Advance(0.6);
        Assert.Equal(1, hub.scrollview.currentSelectedView);

        // Turning the wheel by -1 goes on to the next page.
        world.Game.Wheel(Page + "/Toggles", -1);
        Assert.Equal(2, hub.lastViewId);
        world.Game.Advance(0.6);
        var pages = world.Game.Find(HubWorld.Hub + "/" + MainMenuScreen.PagesName);
        // Beyond the page number, this checks that the strip has really moved: the left edge of
        // page 2 must lie on the left edge of the page area.
        Assert.Equal(pages.WorldBounds.X, world.Game.Find(HubWorld.Hub + "/" + MainMenuScreen.PagesName + "/Strip/InventoryPage").WorldBounds.X, 1);
    }
}
