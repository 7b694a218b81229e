/*
 * Hands the request model's battles to the list view, and again on each change of the model while
 * this node is active. Changes that arrive while it is hidden are skipped, so Reset has to be
 * called when it is shown again.
 */
using Velmora.Client.Game;
using Velmora.Engine.Scene;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Hub;

/// <summary>Feeds the request list from the request list model, and follows that model while its tab is shown.</summary>
public sealed class RequestsCollectionAdapter : Component
{
    public const string ListName = "RequestScrollRectItemsAdapter";

    public static RequestsCollectionAdapter? instance => ClientSession.Current.requestsCollectionAdapter;

    public ScrollRectItemsAdapter listView = null!;
    public List<BattleModel> battleList = [];

    private ClientSession session = null!;

    protected override void OnCreate()
    {
        session = ClientSession.Current;
        listView = Node.Require(ListName).RequireComponent<ScrollRectItemsAdapter>();
        // Tells the list to place the divider after the requests still in the Issued state.
        listView.isRequests = true;
        session.requestsCollectionAdapter = this;
        GameController.instance.requestsListModel.battlesListChanged += OnListChanged;
    }

    protected override void OnDestroy()
    {
        // Goes through the session because the controller may already be gone at teardown.
        if (session.gameController is { } controller) controller.requestsListModel.battlesListChanged -= OnListChanged;
        if (session.requestsCollectionAdapter == this) session.requestsCollectionAdapter = null;
    }

    private void OnListChanged(List<BattleModel> _)
    {
        if (Node.ActiveInHierarchy) Reset();
    }

    /// <summary>
    /// Gives the list a copy, so later changes to the model's list reach the rows only through
    /// another Reset.
    /// </summary>
    public void Reset() => Give([.. GameController.instance.requestsListModel.battles]);

    public void Clear() => Give([]);

    private void Give(List<BattleModel> battles)
    {
        battleList = battles;
        listView.OnReceivedNewBattles(battles);
    }

    /// <summary>
    /// The position counts battles, not rows, so the divider is left out; one out of range gives
    /// false.
    /// </summary>
    public bool IsEnabled(int position) =>
        position >= 0 && position < battleList.Count && battleList[position].GetIsResumable();
}
