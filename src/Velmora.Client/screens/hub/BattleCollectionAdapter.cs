using Velmora.Client.Game;
using Velmora.Engine.Scene;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Hub;

/// <summary>Feeds the battle list from the battle list model; the match overview tells it when.</summary>
public sealed class BattleCollectionAdapter : Component
{
    public const string ListName = "BattleScrollRectItemsAdapter";

    public static BattleCollectionAdapter? instance => ClientSession.Current.battleCollectionAdapter;

    public ScrollRectItemsAdapter listView = null!;
    public List<BattleModel> battleList = [];

    protected override void OnCreate()
    {
        listView = Node.Require(ListName).RequireComponent<ScrollRectItemsAdapter>();
        ClientSession.Current.battleCollectionAdapter = this;
    }

    protected override void OnDestroy()
    {
        if (ClientSession.Current.battleCollectionAdapter == this) ClientSession.Current.battleCollectionAdapter = null;
    }

    public void Reset() => Give([.. GameController.instance.battlesListModel.battles]);

    public void Clear() => Give([]);

    private void Give(List<BattleModel> battles)
    {
        battleList = battles;
        listView.OnReceivedNewBattles(battles);
    }

    /// <summary>True when the player can open battle <paramref name="index"/> now: the move is the player's, or unseen results wait.</summary>
    public bool BattleIsPlayable(int index)
    {
        var battles = GameController.instance.battlesListModel.GetBattles();
        if (index < 0 || index >= battles.Count) return false;
        return battles[index].GetItsMyTurnToPlay() || battles[index].GetFinishedButResultsNotSeen();
    }

    public bool IsEnabled(int position) => BattleIsPlayable(position);
}
