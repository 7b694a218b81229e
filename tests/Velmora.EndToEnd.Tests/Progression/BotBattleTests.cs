using Velmora.Client.Players;
using Velmora.EndToEnd.Tests.Support;
using Velmora.Server.Challenges;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.EndToEnd.Tests.Progression;

/// <summary>A player alone with the service: a bot takes the open battle nobody joins.</summary>
public sealed class BotBattleTests : IAsyncLifetime
{
    private Table table = null!;

    public async Task InitializeAsync() => table = await Table.Open();

    public async Task DisposeAsync() => await table.DisposeAsync();

    [Fact]
    public async Task A_battle_nobody_joins_is_joined_and_played_by_a_bot_and_ends_by_itself_without_touching_the_rankings()
    {
        var ada = await table.SeatPlayer("ada");
        await table.Settle(ada, ada.CreateOrJoinBattle());
        await table.Settle(ada, ada.PlayCurrentRound(right: 1).Upload);
        var id = ada.Do(() => BattleModel.currentBattle!.getId());
        var adas = ada.Battle(id)!;

        // the service's clock moves on in steps a human would take; the bot joins and plays until Ada is on turn
        // again, or until it has won outright: its answers are drawn at random, and a strong first round (seven
        // gems against Ada's one) takes the whole bar. A step only counts once the service's sweep has run on it,
        // and a busy machine may need more of them, so the bound is generous: it only matters when the bot never moves.
        bool OnTurn() => ada.Do(() => adas.GetItsMyTurnToPlay() && adas.opponent is not null);
        bool Over() => ada.Do(() => adas.GetState()) == BattleModel.State.Complete;
        for (var step = 0; step < 200 && !OnTurn() && !Over(); step++)
        {
            table.Clock.Advance(TimeSpan.FromSeconds(31));
            var deadline = DateTime.UtcNow.AddMilliseconds(300);
            await table.Until(() => OnTurn() || Over() || DateTime.UtcNow > deadline, "the bot's move");
        }
        Assert.True(OnTurn() || Over(), "the bot never moved");
        var bot = ada.Do(() => adas.opponent!.userId);
        Assert.True(BotPlayers.IsBot(bot));
        Assert.True(ada.Do(() => adas.UserPlayedRound(1, adas.opponent!)), "the bot's first round is not in Ada's battle");

        if (!Over())
        {
            // the bot handed the turn back after opening round 2; Ada walks away and the battle ends without her
            Assert.True(ada.Do(() => adas.numberOfRounds) >= 2);
            table.Clock.Advance(TimeSpan.FromHours(49));
            await table.Until(() => ProgressionSteps.Finished(ada, adas), "the end of the bot battle");
            Assert.True(ada.Do(() => adas.isForfeited), "Ada's battle did not end by forfeit");
        }
        Assert.Equal(bot, ada.Do(() => adas.winner?.userId));

        // unranked: no points, no counts, no row on any ranking board
        Assert.Equal((0, 0, 0), await ada.Standing(table));
        var board = await table.Settle(ada, ada.Do(() => Leaderboard.GetCurrentLeaderboard("")));
        Assert.Empty(await table.Settle(ada, ada.Do(() => board.GetEntries())));
        var config = ada.Do(() => LeaderboardConfig.GetConfig("PlayersOverall"))!;
        Assert.Empty(await table.Settle(ada, ada.Do(() => board.GetTop(config))));
    }
}
