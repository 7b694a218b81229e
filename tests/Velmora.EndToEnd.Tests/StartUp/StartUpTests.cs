/*
 * Checks how start-up behaves when calls overlap and when messages arrive early. Players are
 * seated with startUp: false where the test has to run or delay the start-up itself. Client state
 * is read through the player's Do, which gives that player's own GameController and Listener, and
 * promises are brought to their end with the table's Settle and Until.
 */
using GameSparksKovel;
using Velmora.Client.Game;
using Velmora.EndToEnd.Tests.Support;
using User = Velmora.Client.Players.User;

namespace Velmora.EndToEnd.Tests.StartUp;

/// <summary>The game's start-up after sign-in, against the real service.</summary>
public sealed class StartUpTests : IAsyncLifetime
{
    private Table table = null!;

    public async Task InitializeAsync() => table = await Table.Open();

    public async Task DisposeAsync() => await table.DisposeAsync();

    [Fact]
    public async Task A_second_start_up_while_one_runs_awaits_the_same_steps_and_both_complete()
    {
        var ada = await table.SeatPlayer("ada", startUp: false);

        // Not awaited, so that its steps are still active when the second call comes.
        var first = ada.StartUp();
        var steps = ada.Do(() => GameController.instance.activeInitializers);
        var second = ada.StartUp();

        // Counted after both calls: a second set of steps in the same list would have raised the
        // number above seven.
        Assert.Equal(7, steps.Count);
        Assert.Same(steps, ada.Do(() => GameController.instance.activeInitializers));
        await table.Settle(ada, first);
        await table.Settle(ada, second);
        Assert.True(ada.Do(() => GameController.instance.isInitialized));
        Assert.Empty(ada.Do(() => GameController.instance.activeInitializers));
        Assert.Equal(2, ada.Log.Infos.Count(l => l.StartsWith("Push registration", StringComparison.Ordinal)));
        Assert.Equal("en", ada.Do(() => GameController.instance.language));

        // a new player has the whole day's matches ahead
        ada.Do(() => GameController.instance.MaxGamesInTimeFrameReached = true);
        // The flag was set to true by hand just before, so the result below has to come from this
        // check and not from a default.
        await table.Settle(ada, ada.Do(() => GameController.instance.CheckIfAnotherGameCanBeStarted()));
        Assert.True(ada.Do(() => GameController.instance.CanStartAnotherGame));
    }

    [Fact]
    public async Task A_request_pushed_before_the_start_up_ends_reaches_the_request_list_right_after_it()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo", startUp: false);

        await table.Settle(ada, ada.Do(() =>
            GameController.instance.StartPrivateChallenge(new User { userId = bo.Id, displayName = bo.Name }, isStandard: true)));
        // The message must have arrived before the list is checked, or an empty list would prove
        // nothing about holding it back.
        await table.Until(() => bo.Do(() => Listener.sharedInstance.challengeRelatedMessagesQueue.Count) == 1, "Bo's held message");
        Assert.Empty(bo.Do(() => bo.Controller.requestsListModel.GetBattles()));

        await table.Settle(bo, bo.StartUp());
        // Polled even after the start-up has settled, since the held message may reach the list a
        // little later.
        await table.Until(() => bo.Do(() => bo.Controller.requestsListModel.GetBattles().Count) == 1, "Bo's request list");

        Assert.False(bo.Do(() => Listener.sharedInstance.holdMessages));
        Assert.Equal(ada.Id, bo.Do(() => bo.Controller.requestsListModel.GetBattles()[0].opponent?.userId));
    }
}
