/*
 * Drives the match overview by keyboard and walks through declining a request. Each test builds a
 * HubWorld, hands it challenges through Service, and then acts through world.Game as a player
 * would. Focus is compared by node path, and the decline is followed through the alert, the row's
 * buttons and the client's log.
 */
using Velmora.Client.Screens.Hub;
using Velmora.Client.Ui;
using Velmora.Engine.Input;
using static Velmora.Client.Tests.Support.HubSamples;

namespace Velmora.Client.Tests.Hub;

/// <summary>The match overview with the keyboard alone, and declining a request.</summary>
public sealed class MatchOverviewKeyboardTests
{
    private const string Page = HubWorld.Page;

    [Fact]
    public void Tab_reaches_the_tabs_the_rows_the_start_button_and_the_free_power_up_and_Enter_presses_them()
    {
        using var world = new HubWorld();
        world.Service(
            Challenge("mine", "RUNNING", ScriptData(world.Now, 30, 2, "me", [3], [1], "b"), "b", "Ben"),
            Challenge("done", "COMPLETE", ScriptData(world.Now, 20, 3, null, [5, 4, 6], [2, 1, 2], seen: 3, winner: "me"), "a", "Ada"));
        // The start button stays off until the battles are loaded, and a button that is off would
        // not be reached by Tab. The flag has no effect on the button until SetStartButtonState
        // applies it.
        Velmora.Client.Game.GameController.instance.challengesLoaded = true;
        world.Overview.SetStartButtonState();

        var reached = new List<string>();
        // Twelve is an upper bound on the presses, not the number of controls: repeated paths and
        // moments without focus are skipped, and the order is not checked.
        for (var i = 0; i < 12; i++)
        {
            world.Game.Key(Key.Tab);
            if (world.Game.Focused is { } focused && !reached.Contains(focused)) reached.Add(focused);
        }

        Assert.Contains(Page + "/Toggles/MatchRequestsTab", reached);
        Assert.Contains(HubWorld.BattleList + "/[0]", reached);
        // One running and one finished battle give three rows: the battle at 0, the divider at 1
        // and the finished battle at 2. The divider is no control, so focus has to pass over it.
        Assert.Contains(HubWorld.BattleList + "/[2]", reached);
        Assert.DoesNotContain(HubWorld.BattleList + "/RecentHistory[1]", reached);
        Assert.Contains(Page + "/" + HUBMatchOverviewFragment.StartMatchHolderName + "/" + HUBMatchOverviewFragment.StartMatchButtonName, reached);
        Assert.Contains(Page + "/" + HUBMatchOverviewFragment.CollectFreePowerUpName, reached);

        while (world.Game.Focused != Page + "/Toggles/MatchRequestsTab") world.Game.Key(Key.Tab);
        // The loop above ends because Tab goes round and the requests tab was already found among
        // the reached paths. Enter must then do what a tap does and select tab 1.
        world.Game.Key(Key.Enter);
        Assert.Equal(1, world.Overview.tab);
        Assert.True(world.IsOn(Page + "/" + HUBMatchOverviewFragment.MatchRequestsName));
    }

    [Fact]
    public void Declining_a_request_asks_first_and_only_a_yes_declines_it()
    {
        using var world = new HubWorld();
        // Naming noor as the challenger makes this a received request, the kind that has yes and
        // no buttons.
        world.Service(Challenge("open", "ISSUED", ScriptData(world.Now, 21, 1, null, [], [], "noor", inviteType: "standard"), "noor", "Noor", challenger: "noor", opponentJoined: false));
        world.Game.Tap(Page + "/Toggles/MatchRequestsTab");
        world.Game.Frame(2);
        var row = world.RequestRow(0);

        world.Game.Tap(row.noBtn.Node);
        world.Game.Advance(0.5);
        var alert = AlertDispatcher.instance!;
        Assert.True(alert.isOpen);
        // In the tests a text shows as its own key, so nameof gives the expected wording.
        Assert.Equal(nameof(LocalizationStrings.challenge_others_do_you_want_to_decline), alert.bodyText.Text);

        world.Game.Tap("AlertDispatcher/" + AlertDispatcher.PanelName + "/" + AlertDispatcher.YesNoName + "/" + AlertDispatcher.NoName);
        world.Game.Advance(0.5);
        Assert.True(row.noBtn.Node.ActiveSelf);
        // After a no, the row must still offer its button and nothing may have been logged as
        // declined, so the same request can be declined again below.
        Assert.DoesNotContain(world.Log.Infos, l => l.StartsWith("DeclineChallenge", StringComparison.Ordinal));

        world.Game.Tap(row.noBtn.Node);
        world.Game.Advance(0.5);
        world.Game.Tap("AlertDispatcher/" + AlertDispatcher.PanelName + "/" + AlertDispatcher.YesNoName + "/" + AlertDispatcher.YesName);
        // the service has not answered yet, and the row's refreshes keep the buttons away
        world.Game.Advance(2.5);
        Assert.False(row.noBtn.Node.ActiveSelf || row.yesBtn.Node.ActiveSelf);
        // The log line shows that the decline was really carried out, with both the battle and its
        // challenge still found at that point.
        Assert.Contains("DeclineChallenge battleIsNull: False challengeIsNull: False", world.Log.Infos);
    }
}
