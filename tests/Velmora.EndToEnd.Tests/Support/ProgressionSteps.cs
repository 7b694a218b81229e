using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.EndToEnd.Tests.Support;

/// <summary>Short battles for the tests of what a battle leaves behind: boards, results, XP.</summary>
public static class ProgressionSteps
{
    /// <summary>Answers every question of a round right.</summary>
    public const int AllRight = int.MaxValue;

    /// <summary>
    /// Ada opens a battle, Bo joins, both play round 1, and Bo, on turn for round 2, lets the forfeit time
    /// pass: Ada wins. Returns the battle id, round 1's topic and how many questions Ada answered in it.
    /// </summary>
    public static async Task<(string id, string topic, int questions)> BattleWonByForfeit(Table table, Player ada, Player bo, int adaRight, int boRight)
    {
        await table.Settle(ada, ada.CreateOrJoinBattle());
        var topic = ada.Do(() => BattleModel.GetCurrentRound()!.TopicId()!);
        var adaRound = ada.PlayCurrentRound(adaRight);
        await table.Settle(ada, adaRound.Upload);
        await table.Settle(bo, bo.CreateOrJoinBattle());
        var id = bo.Do(() => BattleModel.currentBattle!.getId()!);
        await table.Settle(bo, bo.PlayCurrentRound(boRight).Upload);

        var bos = bo.Battle(id)!;
        await table.Until(() => bo.Do(() => bos.GetItsMyTurnToPlay() && bos.numberOfRounds == 2), "Bo's turn in round 2");
        bo.WatchResults(bos, 1);
        table.Clock.Advance(TimeSpan.FromHours(49));
        var adas = ada.Battle(id)!;
        await table.Until(() => Finished(ada, adas) && Finished(bo, bos), "the forfeit");
        return (id, topic, adaRound.QuestionIds.Count);
    }

    /// <summary>What the hub shows after its list refresh: the battle finished.</summary>
    public static bool Finished(Player player, BattleModel battle)
    {
        if (player.Do(() => battle.GetState()) == BattleModel.State.Complete) return true;
        // the hub reloads its list when it opens; do that now and then while waiting (not on every poll of the
        // wait, which would flood the service with list requests)
        var now = DateTime.UtcNow;
        if (player.Do(() => player.Controller.challengesLoaded) && now - LastRefresh.GetValueOrDefault(player) > RefreshEvery)
        {
            LastRefresh[player] = now;
            player.RefreshBattles();
        }
        return false;
    }

    private static readonly TimeSpan RefreshEvery = TimeSpan.FromMilliseconds(100);
    private static readonly Dictionary<Player, DateTime> LastRefresh = [];
}
