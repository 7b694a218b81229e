using Velmora.Client.Players;
using Velmora.EndToEnd.Tests.Support;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.EndToEnd.Tests.Progression;

/// <summary>What a finished battle leaves on the boards and in the players' topic XP, as the clients read it.</summary>
public sealed class StandingsTests : IAsyncLifetime
{
    private Table table = null!;

    public async Task InitializeAsync() => table = await Table.Open();

    public async Task DisposeAsync() => await table.DisposeAsync();

    [Fact]
    public async Task After_a_battle_both_players_boards_ranks_results_and_topic_levels_follow_the_rules()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");
        var (id, topic, questions) = await ProgressionSteps.BattleWonByForfeit(table, ada, bo, adaRight: ProgressionSteps.AllRight, boRight: 1);

        // each player's current board is the overall one, and each has one entry on it
        var adaBoard = await table.Settle(ada, ada.Do(() => Leaderboard.GetCurrentLeaderboard("")));
        var boBoard = await table.Settle(bo, bo.Do(() => Leaderboard.GetCurrentLeaderboard("")));
        Assert.Equal(("PlayersOverall", "PlayersOverall"), (adaBoard.Name, boBoard.Name));
        var adas = Assert.Single(await table.Settle(ada, ada.Do(() => adaBoard.GetEntries())));
        var bos = Assert.Single(await table.Settle(bo, bo.Do(() => boBoard.GetEntries())));

        // the winner +5, the loser −3 but never below 0; dense ranks; results as wins × 10000 − losses
        Assert.Equal((1, 5, ada.Id, ada.Name), (adas.rank, adas.score, adas.entrantId, adas.entrantName));
        Assert.Equal((2, 0, bo.Id, bo.Name), (bos.rank, bos.score, bos.entrantId, bos.entrantName));
        Assert.Equal((1, 0), Leaderboard.CalculateWinsAndLosses(adas));
        Assert.Equal((0, 1), Leaderboard.CalculateWinsAndLosses(bos));

        // the top of the board as the loser sees it, with the configuration the start-up set up
        var config = bo.Do(() => LeaderboardConfig.GetConfig("PlayersOverall"))!;
        var top = await table.Settle(bo, bo.Do(() => boBoard.GetTop(config)));
        Assert.Equal([(1, ada.Id, 5), (2, bo.Id, 0)], top.Select(e => (e.rank, e.entrantId, e.score)));

        // the battle's opponent card reads the winner's position
        var opponent = bo.Do(() => bo.Battle(id)!.opponent!.GetGameData());
        await table.Settle(bo, bo.Do(() => opponent.LoadLeaderboardPosition()));
        Assert.Equal(1, opponent.leaderboardPosition);

        // XP: one per right answer in the round's topic, the same whether counted locally or read back from the board
        await table.Until(() => ada.Do(() => XPSystem.sharedInstance.XpInCategory(topic)) == questions
            && bo.Do(() => XPSystem.sharedInstance.XpInCategory(topic)) == 1, "the XP answers");
        await table.Settle(ada, ada.Do(() => XPSystem.sharedInstance.LoadCurrentXPInfoForCurrentUser()));
        await table.Settle(bo, bo.Do(() => XPSystem.sharedInstance.LoadCurrentXPInfoForCurrentUser()));
        Assert.Equal(questions, ada.Do(() => XPSystem.sharedInstance.XpInCategory(topic)));
        Assert.Equal(1, bo.Do(() => XPSystem.sharedInstance.XpInCategory(topic)));

        // levels over the served thresholds (0, 4, 9, ...): round 1's three right answers stay within level 1,
        // three quarters of the way to level 2, as the service's own answer says
        Assert.Equal([0, 4, 9], ada.Do(() => XPSystem.calculator.xpThresholds.Take(3)));
        Assert.Equal(3, questions);
        var adaState = ada.Do(() => XPSystem.sharedInstance.GetStateInCategory(topic));
        var boState = bo.Do(() => XPSystem.sharedInstance.GetStateInCategory(topic));
        Assert.Equal((1, 4, 3, 0.75f), (adaState.currentLevel, adaState.totalXPInCurrentLevel, adaState.earnedXPInCurrentLevel, adaState.progressValue));
        Assert.Equal((1, 4, 1), (boState.currentLevel, boState.totalXPInCurrentLevel, boState.earnedXPInCurrentLevel));
        Assert.Contains("newLevel: 1", ada.Log.Infos);
        Assert.Equal(1, ada.Do(() => XPSystem.calculator.XpNeededForNextLevel(XPSystem.sharedInstance.XpInCategory(topic))));
    }

    [Fact]
    public async Task The_opponent_card_names_the_players_best_and_worst_topic_from_their_XP()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");
        await table.Settle(ada, ada.CreateOrJoinBattle());
        var strong = ada.Do(() => BattleModel.GetCurrentRound()!.TopicId()!);
        await table.Settle(ada, ada.PlayCurrentRound(right: ProgressionSteps.AllRight).Upload);
        await table.Settle(bo, bo.CreateOrJoinBattle());
        var id = bo.Do(() => BattleModel.currentBattle!.getId()!);
        await table.Settle(bo, bo.PlayCurrentRound(right: 0).Upload);

        var bos = bo.Battle(id)!;
        await table.Until(() => bo.Do(() => bos.GetItsMyTurnToPlay() && bos.numberOfRounds == 2), "Bo's turn in round 2");
        bo.WatchResults(bos, 1);
        await table.Settle(bo, bo.StartNextRound(bos));
        await table.Settle(bo, bo.PlayCurrentRound(right: 0).Upload);

        var adas = ada.Battle(id)!;
        await table.Until(() => ada.Do(() => adas.GetItsMyTurnToPlay()), "Ada's turn in round 2");
        await table.Settle(ada, ada.Resume(adas));
        ada.WatchResults(adas, 1);
        await table.Settle(ada, ada.StartNextRound(adas));
        var weak = ada.Do(() => BattleModel.GetCurrentRound()!.TopicId()!);
        await table.Settle(ada, ada.PlayCurrentRound(right: 1).Upload);
        Assert.NotEqual(strong, weak);
        await table.Until(() => ada.Do(() => XPSystem.sharedInstance.XpInCategory(weak)) == 1, "Ada's round-2 XP");

        var card = bo.Do(() => bos.opponent!.GetGameData());
        await table.Settle(bo, bo.Do(() => card.LoadBestAndWorstTopic()));

        Assert.Equal((strong, weak), (card.bestTopic, card.worstTopic));
    }
}
