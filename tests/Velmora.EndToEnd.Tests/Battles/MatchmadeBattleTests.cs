using GameSparksKovel;
using Velmora.Client.Battle;
using Velmora.EndToEnd.Tests.Support;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.EndToEnd.Tests.Battles;

/// <summary>Two players meet through matchmaking and play until the bar decides.</summary>
public sealed class MatchmadeBattleTests : IAsyncLifetime
{
    private Table table = null!;

    public async Task InitializeAsync() => table = await Table.Open();

    public async Task DisposeAsync() => await table.DisposeAsync();

    [Fact]
    public async Task Two_players_keep_their_own_client_state()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");

        Assert.NotEqual(ada.Id, bo.Id);
        Assert.Equal(ada.Id, ada.Me.userId);
        Assert.Equal(bo.Id, bo.Me.userId);
        var adas = ClientState.Singletons(ada);
        var bos = ClientState.Singletons(bo);
        Assert.All(adas, entry => Assert.False(ReferenceEquals(entry.Value, bos[entry.Key]), entry.Key + " is shared"));
        Assert.Same(ada.Session.Platform, adas["ClientPlatform.Current"]);

        // a session entered inside another's turn sees its own player, and the outer one is back afterwards
        Assert.Equal((bo.Id, ada.Id), ada.Do(() => (bo.Do(() => ServerManager.currentUser.userId), ServerManager.currentUser.userId)));

        // what one player's code changes stays in that player's client
        var bosForfeitTime = bo.Do(() => BattleModel.forfeitTimeInHours);
        Assert.False(await table.Settle(ada, ada.CreateOrJoinBattle()));
        await table.Settle(ada, ada.PlayCurrentRound(right: 1).Upload);
        ada.Do(() => BattleModel.forfeitTimeInHours = bosForfeitTime + 1);
        var id = ada.Do(() => BattleModel.currentBattle!.getId())!;
        Assert.True(ada.Do(() => Challenge.getChallenges()!.ContainsKey(id)));
        Assert.Null(bo.Do(() => BattleModel.currentBattle));
        Assert.False(bo.Do(() => Challenge.getChallenges()!.ContainsKey(id)));
        Assert.Equal(bosForfeitTime, bo.Do(() => BattleModel.forfeitTimeInHours));
    }

    [Fact]
    public async Task A_player_whose_session_is_thrown_away_leaves_the_other_playing()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");

        ada.Dispose();

        Assert.True(ada.Session.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => ada.Session.Enter());
        Assert.False(await table.Settle(bo, bo.CreateOrJoinBattle()));
        Assert.Equal(bo.Id, bo.Me.userId);
    }

    [Fact]
    public async Task A_matchmade_battle_ends_with_a_win_on_gems_for_both_players_alike()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");

        // round 1: nobody is waiting, so Ada plays first on a battle that is published with her answers
        Assert.False(await table.Settle(ada, ada.CreateOrJoinBattle()));
        var adaRound1 = ada.PlayCurrentRound(right: 2);
        await table.Settle(ada, adaRound1.Upload);
        var id = ada.Do(() => BattleModel.currentBattle!.getId());
        Assert.NotNull(id);
        var adas = ada.Battle(id)!;
        Assert.Equal(BattleModel.State.Issued, ada.Do(() => adas.GetState()));

        // Bo finds Ada's battle, joins it and gets the same questions
        Assert.True(await table.Settle(bo, bo.CreateOrJoinBattle()));
        var bos = bo.Battle(id)!;
        Assert.Same(bos, bo.Do(() => BattleModel.currentBattle));
        Assert.Equal(ada.Id, bo.Do(() => bos.opponent?.userId));
        // before playing, Bo knows which questions Ada played, not how; the recap after his last question shows her answers
        Assert.All(bo.Do(() => bos.currentRound.ChosenAnswerStore().GetChosenAnswersForPlayer(bos.opponent!)), a => Assert.Equal("", a.answerId));
        var boRound1 = bo.PlayCurrentRound(right: 0);
        Assert.Equal(adaRound1.QuestionIds, boRound1.QuestionIds);
        await table.Settle(bo, boRound1.Upload);
        await table.Until(() => bo.Do(() => bos.currentRound.ChosenAnswerStore().GetChosenAnswersForPlayer(bos.opponent!)
            .Count(a => a.answerId.Length > 0) == 3), "Bo's recap to hold Ada's answers");

        // the pushed messages tell Ada, who waits, that Bo played and is on turn for round 2
        await table.Until(() => ada.Do(() => adas.nextPlayer?.userId == bo.Id && adas.scoreKeeper.ScoreFor(adas.opponent!, 1) == 0),
            "Ada to hear of Bo's round 1");
        Assert.Equal(BattleModel.State.Running, ada.Do(() => adas.GetState()));
        Assert.Equal(8, ada.Do(() => adas.scoreKeeper.RemainingScore(adas.player, adas.opponent!, 1)));

        // round 2: Bo completed round 1, so Bo opens round 2 after watching its results
        await table.Until(() => bo.Do(() => bos.GetItsMyTurnToPlay() && bos.numberOfRounds == 2), "Bo's turn in round 2");
        Assert.Equal("Running", bo.WatchResults(bos, 1));
        await table.Settle(bo, bo.StartNextRound(bos));
        var boRound2 = bo.PlayCurrentRound(right: 0);
        Assert.Equal(2, boRound2.Number);
        await table.Settle(bo, boRound2.Upload);

        // Ada comes back: first the recap of round 1, then round 2 on Bo's questions
        await table.Until(() => ada.Do(() => adas.GetItsMyTurnToPlay()), "Ada's turn in round 2");
        Assert.True(ada.Do(() => ada.Controller.battlesListModel.PlayableBattles().Contains(adas)));
        await table.Settle(ada, ada.Resume(adas));
        Assert.Equal(1, ada.Do(() => adas.GetRoundNumber()));
        Assert.Equal("Running", ada.WatchResults(adas, 1));
        await table.Settle(ada, ada.StartNextRound(adas));
        var adaRound2 = ada.PlayCurrentRound(right: 2);
        Assert.Equal(boRound2.QuestionIds, adaRound2.QuestionIds);
        await table.Settle(ada, adaRound2.Upload);

        // round 3: Ada completed round 2 and opens round 3; two more gems will fill her bar
        await table.Until(() => ada.Do(() => adas.GetItsMyTurnToPlay() && adas.numberOfRounds == 3), "Ada's turn in round 3");
        Assert.Equal("Running", ada.WatchResults(adas, 2));
        await table.Settle(ada, ada.StartNextRound(adas));
        var adaRound3 = ada.PlayCurrentRound(right: 2);
        Assert.Equal(4, adaRound3.QuestionIds.Count);
        await table.Settle(ada, adaRound3.Upload);

        await table.Until(() => bo.Do(() => bos.GetItsMyTurnToPlay() && bos.numberOfRounds == 3), "Bo's turn in round 3");
        await table.Settle(bo, bo.Resume(bos));
        Assert.Equal(2, bo.Do(() => bos.GetRoundNumber()));
        Assert.Equal("Running", bo.WatchResults(bos, 2));
        await table.Settle(bo, bo.StartNextRound(bos));
        var boRound3 = bo.PlayCurrentRound(right: 0);
        Assert.Equal(adaRound3.QuestionIds, boRound3.QuestionIds);
        await table.Settle(bo, boRound3.Upload);

        // the waiting winner hears the last scores pushed; both lists then show the finished battle
        await table.Until(() => ada.Do(() => adas.scoreKeeper.ScoreFor(adas.opponent!, 3) == 0), "Ada to hear of Bo's round 3");
        Assert.Equal(12, ada.Do(() => adas.scoreKeeper.RemainingScore(adas.player, adas.opponent!, 3)));
        await table.Settle(ada, ada.RefreshBattles());
        await table.Settle(bo, bo.RefreshBattles());
        await table.Until(() => ada.Do(() => adas.GetState() == BattleModel.State.Complete)
            && bo.Do(() => bos.GetState() == BattleModel.State.Complete), "both to see the battle finished");

        Assert.True(ada.Do(() => adas.IsWonByMe()));
        Assert.True(bo.Do(() => bos.IsLostByMe()));
        Assert.Equal((ada.Id, false), ada.Do(() => (adas.winner?.userId, adas.isForfeited)));
        Assert.Equal((ada.Id, false), bo.Do(() => (bos.winner?.userId, bos.isForfeited)));
        Assert.Equal("gems", bo.Do(() => bos.challenge.scriptData.GetString("winType")));
        Assert.Equal("Lost", bo.WatchResults(bos, 3));
        Assert.Equal(6, ada.Do(() => adas.NumberOfCorrectAnswers()));

        Assert.Equal((Constants.POINTS_FOR_WINNING, 1, 0), await ada.Standing(table));
        Assert.Equal((0, 0, 1), await bo.Standing(table));    // ranking points never go below 0
    }
}
