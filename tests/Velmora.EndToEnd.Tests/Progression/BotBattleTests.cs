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

        // the service's clock moves on in steps a human would take; the bot joins and plays its rounds.
        // A step only counts once the service's sweep has run on it, and a busy machine may need more of
        // them, so the bound is generous: it only matters when the bot never moves.
        bool OnTurn() => ada.Do(() => adas.GetItsMyTurnToPlay() && adas.opponent is not null);
        for (var step = 0; step < 200 && !OnTurn(); step++)
        {
            table.Clock.Advance(TimeSpan.FromSeconds(31));
            var deadline = DateTime.UtcNow.AddMilliseconds(300);
            await table.Until(() => OnTurn() || DateTime.UtcNow > deadline, "the bot's move");
        }
        Assert.True(OnTurn(), "the bot never handed the turn back");
        var bot = ada.Do(() => adas.opponent!.userId);
        Assert.True(BotPlayers.IsBot(bot));
        Assert.True(ada.Do(() => adas.numberOfRounds) >= 2);

        // Ada walks away; the battle ends without her
        table.Clock.Advance(TimeSpan.FromHours(49));
        await table.Until(() => ProgressionSteps.Finished(ada, adas), "the end of the bot battle");
        Assert.Equal((bot, true), ada.Do(() => (adas.winner?.userId, adas.isForfeited)));

        // unranked: no points, no counts, no row on any ranking board
        Assert.Equal((0, 0, 0), await ada.Standing(table));
        var board = await table.Settle(ada, ada.Do(() => Leaderboard.GetCurrentLeaderboard("")));
        Assert.Empty(await table.Settle(ada, ada.Do(() => board.GetEntries())));
        var config = ada.Do(() => LeaderboardConfig.GetConfig("PlayersOverall"))!;
        Assert.Empty(await table.Settle(ada, ada.Do(() => board.GetTop(config))));
    }
}
