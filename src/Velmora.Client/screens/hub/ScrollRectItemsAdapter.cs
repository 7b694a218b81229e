using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// A list of battle or request rows in a recycling list: the battles that still need the player
/// first, then the recent-history divider, then the rest. Only the rows in view exist; a row scrolled
/// out is bound again to the one scrolling in.
/// </summary>
public sealed class ScrollRectItemsAdapter : Component
{
    private const int FramesBeforeReady = 3;
    public const string EmptyName = "EmptyList";

    /// <summary>The gap between two rows, in layout units.</summary>
    public const float RowSpacing = 8;

    public bool isRequests;

    /// <summary>Battles given before the list was ready, shown once it is.</summary>
    public List<BattleModel> initialData = [];

    public Edges padding = new(24, 20, 24, 20);

    /// <summary>Makes a fresh row from the row template.</summary>
    public Func<Node> template = () => new Node("Row");

    /// <summary>The battles shown, in list order.</summary>
    public List<BattleModel> data = [];

    /// <summary>Index of the divider row.</summary>
    public int recentHistoryPosition;

    public bool isInited;

    public float templateHeight = BattleView.RowHeight;

    private RecyclingList list = null!;
    private int framesWaited;

    /// <summary>The recycling list underneath.</summary>
    public RecyclingList List => list;

    protected override void OnCreate()
    {
        list = Node.GetOrAddComponent<RecyclingList>();
        list.ItemCount = 0;
    }

    protected override void OnUpdate()
    {
        if (isInited || ++framesWaited < FramesBeforeReady) return;
        list.Padding = padding;
        list.Spacing = RowSpacing;
        list.CreateRow = CreateRow;
        list.BindRow = FillRow;
        list.RowHeight = i => i == recentHistoryPosition ? RowArt.DividerHeight : templateHeight;
        isInited = true;
        OnReceivedNewBattles(initialData);
    }

    public void OnReceivedNewBattles(List<BattleModel> battles)
    {
        if (!isInited)
        {
            initialData = battles;
            return;
        }
        data = battles;
        recentHistoryPosition = isRequests
            ? battles.Count(b => b.GetState() == BattleModel.State.Issued)
            : battles.Count(b => b.GetState() != BattleModel.State.Complete || b.GetIsResumable());
        list.ItemCount = battles.Count + 1;
        list.InvalidateHeights();
        Node.Parent?.Find(EmptyName)?.SetActive(battles.Count == 0);
    }

    /// <summary>The battle shown in row <paramref name="index"/>, or null for the divider.</summary>
    public BattleModel? BattleAt(int index)
    {
        if (index == recentHistoryPosition) return null;
        var i = index > recentHistoryPosition ? index - 1 : index;
        return i >= 0 && i < data.Count ? data[i] : null;
    }

    private Node CreateRow()
    {
        var row = template();
        row.SetActive(true);
        return row;
    }

    private void FillRow(Node row, int index)
    {
        if (index == recentHistoryPosition)
        {
            row.Name = "RecentHistory[" + index + "]";
            if (row.GetComponent<BattleView>() is { } b) b.SetAsRecentHistory();
            else row.GetComponent<RequestView>()?.SetAsRecentHistory();
            return;
        }
        if (BattleAt(index) is not { } battle) return;
        row.Name = "[" + index + "]";
        if (row.GetComponent<BattleView>() is { } view) view.SetView(battle);
        else row.GetComponent<RequestView>()?.SetView(battle);
    }
}
