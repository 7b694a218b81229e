/*
 * Plays personal challenges between two seated players, from the request to its acceptance, its
 * refusal or a rematch. Invite sends the request and returns two battle objects, one from each
 * player's client, that stand for the same challenge and share its id. State is read inside the Do
 * of the player it belongs to, since each client keeps its own. Settle waits for a step a player
 * has started, and Until polls for what reaches a client later.
 */
using GameSparksKovel;
using Velmora.Client.Game;
using Velmora.EndToEnd.Tests.Support;
using BattleModel = Velmora.Client.Battle.Battle;
using User = Velmora.Client.Players.User;

namespace Velmora.EndToEnd.Tests.Battles;

/// <summary>Challenging a chosen player: the invited player accepts and opens the battle, or declines it.</summary>
public sealed class PersonalRequestTests : IAsyncLifetime
{
    private Table table = null!;

    public async Task InitializeAsync() => table = await Table.Open();

    public async Task DisposeAsync() => await table.DisposeAsync();

    /// <summary>
    /// Carries only the id and name, which is all these tests give to choose an opponent.
    /// </summary>
    private static User UserOf(Player player) => new() { userId = player.Id, displayName = player.Name };

    /// <summary>Sends a request and waits until the invited player's request list shows it.</summary>
    private async Task<(BattleModel sent, BattleModel received)> Invite(Player from, Player to, bool standard)
    {
        // Runs inside the sender's Do, so that GameController.instance is the sender's controller.
        await table.Settle(from, from.Do(() => GameController.instance.StartPrivateChallenge(UserOf(to), standard)));
        // Single throws unless the sender has exactly one request listed, so call Invite only for
        // a sender with no other.
        var sent = from.Do(() => from.Controller.requestsListModel.GetBattles().Single());
        var id = from.Do(() => sent.getId());
        // The invited player started nothing that could be settled, so the list is polled until
        // the request turns up.
        await table.Until(() => to.Request(id) is not null, to.Name + " to receive the request");
        return (sent, to.Request(id)!);
    }

    [Fact]
    public async Task An_accepted_request_is_opened_by_the_invited_player_on_questions_both_then_play()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");

        var (adas, bos) = await Invite(ada, bo, standard: true);
        Assert.Equal((true, false, Challenge.State.Issued), bo.Do(() => (bos.challenge.isFromRequest, bos.challenge.isRematch, bos.challenge.GetState())));
        // Until it is accepted, a request stays out of the battle list.
        Assert.Empty(bo.Do(() => bo.Controller.battlesListModel.GetBattles()));

        bo.Do(() => GameController.instance.AcceptChallenge(bos));
        // Accepting gives nothing to await here. Both conditions are needed: the battle must be
        // the current one and its questions loaded before the round can be played.
        await table.Until(() => bo.Do(() => BattleModel.currentBattle == bos && bos.currentRound.questionList is not null), "Bo's first round");
        Assert.Equal(BattleModel.State.Running, bo.Do(() => bos.GetState()));
        // The invited player opens round 1, although Ada created the challenge.
        Assert.Equal(bo.Id, bo.Do(() => bos.currentRound.FirstPlayer()?.userId));
        Assert.True(bo.Do(() => bos.GetItsMyTurnToPlay()));
        Assert.Contains(bos, bo.Do(() => bo.Controller.battlesListModel.GetBattles()));    // a request once played is a battle too
        var boRound1 = bo.PlayCurrentRound(right: 1);
        await table.Settle(bo, boRound1.Upload);

        // Ada's hub reloads its list and finds the accepted request among her battles, her turn now
        await table.Settle(ada, ada.RefreshBattles());
        // Battle gives null until the reloaded list holds the accepted request, so the pattern
        // checks for that before asking whose turn it is.
        await table.Until(() => ada.Battle(adas.getId()) is { } b && ada.Do(() => b.GetItsMyTurnToPlay()), "Ada's turn");
        // Looked up again by id, because adas came from the request list and play goes on with the
        // entry in the battle list.
        var battle = ada.Battle(adas.getId())!;
        await table.Settle(ada, ada.Resume(battle));
        Assert.Equal(bo.Id, ada.Do(() => battle.currentRound.FirstPlayer()?.userId));
        var adaRound1 = ada.PlayCurrentRound(right: 1);
        Assert.Equal(boRound1.QuestionIds, adaRound1.QuestionIds);
        await table.Settle(ada, adaRound1.Upload);

        // the creator of a request opens the even rounds
        await table.Until(() => ada.Do(() => battle.GetItsMyTurnToPlay() && battle.numberOfRounds == 2), "Ada's turn in round 2");
        Assert.Equal(ada.Id, ada.Do(() => battle.GetRound(2).FirstPlayer()?.userId));
    }

    [Fact]
    public async Task A_declined_request_ends_for_both_and_can_no_longer_be_accepted()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");
        var (adas, bos) = await Invite(ada, bo, standard: true);

        // Bo opens the requests tab (the request is marked seen, once) and declines
        bo.Do(() => bo.Controller.requestsListModel.SetAsSeen());
        Assert.True(bo.Do(() => bos.challenge.seen));
        bo.Do(() => GameController.instance.DeclineChallenge(bos));
        await table.Until(() => bo.Do(() => bos.challenge.GetState() == Challenge.State.Declined), "Bo's request to be declined");
        await table.Settle(ada, ada.RefreshBattles());
        await table.Until(() => ada.Do(() => adas.challenge.GetState() == Challenge.State.Declined), "Ada to see the decline");

        // Bo set the mark in his own client; finding it in Ada's script data shows that it reached
        // her through the service.
        Assert.True(ada.Do(() => adas.challenge.scriptData.GetBool("seen")));
        // A declined challenge has no battle state of its own and reads as Unknown.
        Assert.Equal(BattleModel.State.Unknown, ada.Do(() => adas.GetState()));
        Assert.Empty(ada.Do(() => ada.Controller.battlesListModel.GetBattles()));
        // Calls Accept on the challenge itself rather than through GameController, so that the
        // answer is the service's rejection.
        var error = await table.Rejection(bo, bo.Do(() => bos.challenge.Accept()));
        Assert.Contains("challengeInstanceId", error.Message);
    }

    [Fact]
    public async Task After_a_finished_battle_the_loser_asks_a_rematch_that_the_winner_opens()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");

        // a short battle: nine gems in round 1 fill Ada's bar at once
        await table.Settle(ada, ada.CreateOrJoinBattle());
        var adaRound1 = ada.PlayCurrentRound(right: 3, secondsLeft: 10);
        await table.Settle(ada, adaRound1.Upload);
        await table.Settle(bo, bo.CreateOrJoinBattle());
        // Kept to find the lost battle below and to show at the end that the rematch has another
        // id.
        var id = bo.Do(() => BattleModel.currentBattle!.getId());
        // Bo must still play his round, even without a right answer, before the battle can end.
        await table.Settle(bo, bo.PlayCurrentRound(right: 0).Upload);
        await table.Settle(bo, bo.RefreshBattles());
        await table.Until(() => bo.Do(() => bo.Battle(id)!.IsLostByMe()), "Bo's lost battle");

        // The roles are turned round: Bo sends, so his battle comes first in the pair. Passing
        // false for standard makes the request a rematch.
        var (bos, adas) = await Invite(bo, ada, standard: false);

        Assert.True(ada.Do(() => adas.challenge.isRematch));
        Assert.Equal(bo.Id, ada.Do(() => adas.opponent?.userId));
        ada.Do(() => GameController.instance.AcceptChallenge(adas));
        await table.Until(() => ada.Do(() => BattleModel.currentBattle == adas && adas.currentRound.questionList is not null), "Ada's rematch round");
        Assert.True(ada.Do(() => adas.GetItsMyTurnToPlay()));
        // As with a first request, the player who accepts opens round 1, here the winner.
        Assert.Equal(ada.Id, ada.Do(() => adas.currentRound.FirstPlayer()?.userId));
        Assert.NotEqual(id, ada.Do(() => adas.getId()));
    }
}
