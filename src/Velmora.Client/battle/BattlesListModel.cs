namespace Velmora.Client.Battle;

/// <summary>The hub's battles: those the player can act on first.</summary>
public sealed class BattlesListModel() : BattleListBase(BattleOrder.CompareBattles)
{
    public override void AddBattle(Battle battle)
    {
        base.AddBattle(battle);
        RaiseChanged();
    }

    /// <summary>Takes out a battle that failed to start (every listed battle of its challenge).</summary>
    public void RemoveBattle(Battle battle)
    {
        battles.RemoveAll(b => b == battle || (b.getId() is { } id && id == battle.getId()));
        Sort();
    }
}
