using Velmora.EndToEnd.Tests.Support;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.EndToEnd.Tests.Battles;

/// <summary>A player on turn who lets the forfeit time pass loses the battle.</summary>
public sealed class ForfeitTests : IAsyncLifetime
{
    private Table table = null!;

    public async Task InitializeAsync() => table = await Table.Open();

    public async Task DisposeAsync() => await table.DisposeAsync();

    [Fact]
    public async Task A_player_who_lets_the_forfeit_time_pass_loses_and_has_no_recap_of_the_round_never_played()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");
        await table.Settle(ada, ada.CreateOrJoinBattle());
        await table.Settle(ada, ada.PlayCurrentRound(right: 1).Upload);
        await table.Settle(bo, bo.CreateOrJoinBattle());
        var id = bo.Do(() => BattleModel.currentBattle!.getId());
        await table.Settle(bo, bo.PlayCurrentRound(right: 2).Upload);

        // Bo completed round 1, watches its results and is on turn for round 2, with the forfeit time ahead
        var bos = bo.Battle(id)!;
        await table.Until(() => bo.Do(() => bos.GetItsMyTurnToPlay() && bos.numberOfRounds == 2), "Bo's turn in round 2");
        bo.WatchResults(bos, 1);
        var left = bo.Do(() => bos.GetSecondsRemainingTillForfeit());
        Assert.InRange(left, 47 * 3600, 48 * 3600);

        // Bo lets the time run: first the warning, then the forfeit
        table.Clock.Advance(TimeSpan.FromHours(43));
        await table.Until(() => bo.Log.Warnings.Any(w => w.Contains("expiry_firstWarning_push", StringComparison.Ordinal)), "the forfeit warning");
        table.Clock.Advance(TimeSpan.FromHours(6));
        var adas = ada.Battle(id)!;
        await table.Until(() => Finished(ada, adas) && Finished(bo, bos), "the forfeit");

        Assert.Equal((ada.Id, true), ada.Do(() => (adas.winner?.userId, adas.isForfeited)));
        Assert.Equal((ada.Id, true), bo.Do(() => (bos.winner?.userId, bos.isForfeited)));
        Assert.Equal("forfeit", bo.Do(() => bos.challenge.scriptData.GetString("winType")));
        Assert.True(ada.Do(() => adas.IsWonByMe()));
        Assert.True(bo.Do(() => bos.IsLostByMe()));

        // Bo saw round 1 and never played round 2: nothing left to watch; Ada has not watched round 1 yet
        Assert.Equal((1, 2), bo.Do(() => (bos.myLastRoundShootoutSeen, bos.numberOfRounds)));
        Assert.False(bo.Do(() => bos.HasUnseenRecapsForMe()));
        Assert.Empty(bo.Do(() => bo.Controller.battlesListModel.PlayableBattles()));
        Assert.True(ada.Do(() => adas.GetFinishedButResultsNotSeen()));
        Assert.False(bo.Do(() => bos.GetItsMyTurnToPlay()));

        Assert.Equal((5, 1, 0), await ada.Standing(table));
        Assert.Equal((0, 0, 1), await bo.Standing(table));
    }

    /// <summary>What the hub shows after its list refresh: the battle finished.</summary>
    private static bool Finished(Player player, BattleModel battle)
    {
        if (player.Do(() => battle.GetState()) == BattleModel.State.Complete) return true;
        // the hub reloads its list when it opens; do that now and then while waiting
        if (player.Do(() => player.Controller.challengesLoaded)) player.RefreshBattles();
        return false;
    }
}
