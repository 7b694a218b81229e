/*
 * Builds lists of rows and cells in a headless game, changes one thing and checks both the
 * resulting geometry and how much layout work it took. `List` and `Row` make the scenes, `Hub`
 * repeats them over several screens, `Work` measures the counters around a change, and `TopOf`
 * reads where a row ended up. A measured change includes its own `Frame` call, since the layout
 * runs there. The work tests let the game run at least one frame beforehand, so that start-up
 * layout is not counted.
 */
using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Testing;

namespace Velmora.Engine.Tests.Layout;

// The layout pass redoes only what changed: the work is counted, and every kind of change is
// checked to reach the layout at all.
public sealed class IncrementalLayoutTests
{
    // A screen holding a list that fits its rows' height: rows of cells 100 × 50, 10 apart.
    private static Node List(Node screen, int rows, int cells)
    {
        // Anchor and pivot both sit at the top centre, so the list hangs from the screen's top
        // edge and grows downwards. Its height starts at 0 and comes from the fitter: three rows
        // of 50 with two gaps of 10 make 170.
        var list = screen.AddChild("List");
        list.AnchorMin = list.AnchorMax = new Vector2(0.5f, 1);
        list.Pivot = new Vector2(0.5f, 1);
        list.SizeDelta = new Vector2(600, 0);
        list.AddComponent(new VerticalLayoutGroup { Spacing = 10, ControlChildWidth = true, ControlChildHeight = true, ForceExpandWidth = true });
        list.AddComponent(new ContentSizeFitter { FitHeight = true });
        for (var r = 0; r < rows; r++) Row(list, "Row" + r, cells, 50);
        return list;
    }

    private static Node Row(Node list, string name, int cells, float height)
    {
        // The row has no height of its own. The list's group controls it and asks the row's group,
        // which reports its tallest cell.
        var row = list.AddChild(name);
        row.AddComponent(new HorizontalLayoutGroup { Spacing = 5, ControlChildWidth = true, ControlChildHeight = true });
        for (var c = 0; c < cells; c++)
            row.AddChild("Cell" + c).AddComponent(new LayoutElement { PreferredWidth = 100, PreferredHeight = height });
        return row;
    }

    /// <summary>
    /// Distance from the list's top edge down to the row's top edge. Y points up and `Rect` is
    /// relative to the node's pivot, so the row's top in list space is its position plus `YMax`.
    /// </summary>
    private static float TopOf(Node list, string row)
    {
        var node = list.Find(row)!;
        return list.Rect.YMax - (node.LocalPosition.Y + node.Rect.YMax);
    }

    private static (long Rects, long Nodes, long Controllers) Work(Stage stage, Action change)
    {
        // A snapshot is taken because the counters keep running while the change is applied; the
        // differences are then the work of that change alone.
        var before = stage.LayoutCounters.Snapshot();
        change();
        var after = stage.LayoutCounters;
        return (after.RectsComputed - before.RectsComputed, after.NodesLaidOut - before.NodesLaidOut, after.ControllersRun - before.ControllersRun);
    }

    private static HeadlessGame Hub(int screens, int rows, int cells) => HeadlessGame.Start(stage =>
    {
        for (var s = 0; s < screens; s++) List(stage.Root.AddChild("Screen" + s), rows, cells);
        // A chain of three nodes outside any layout group, for measuring a move that needs no
        // layout.
        var badge = stage.Root.AddChild("Badge");
        badge.AddChild("Icon").AddChild("Glow").AddComponent<Image>();
    });

    [Fact]
    public void A_frame_that_changes_nothing_lays_out_and_recomputes_nothing()
    {
        using var game = Hub(screens: 8, rows: 10, cells: 5);
        game.Frame(2);

        var work = Work(game.Stage, () => game.Frame(3));

        Assert.Equal((0L, 0L, 0L), work);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void A_changed_cell_lays_out_only_its_own_list_however_many_screens_there_are(int screens)
    {
        using var game = Hub(screens, rows: 10, cells: 5);
        game.Frame();
        var list = game.Find("Screen1/List");
        // 1 list + 10 rows + 50 cells = 61 nodes, so two passes lay out 122. The number of screens
        // does not enter into it, which is why 2 and 8 screens share the same expectation.
        const int listNodes = 1 + 10 + 10 * 5;

        var work = Work(game.Stage, () =>
        {
            game.Find<LayoutElement>("Screen1/List/Row4/Cell2").PreferredHeight = 80;
            game.Frame();
        });

        // Once, and once more to see that the rows' new heights changed nothing else.
        Assert.Equal(2 * listNodes, work.Nodes);
        Assert.Equal(2 * (2 + 10), work.Controllers);          // the list's group and fitter, each row's group
        Assert.InRange(work.Rects, 1, 3 * listNodes);
        Assert.Equal(10 * 50 + 30 + 9 * 10, list.Size.Y, 3);   // the row grew to its tallest cell
        // Six rows lie above Row6: five of 50 and the grown Row4 of 80, each followed by a gap of
        // 10, giving 390.
        Assert.Equal(5 * 60 + 80 + 10, TopOf(list, "Row6"), 3);
        // The untouched list keeps its 590.
        Assert.Equal(10 * 50 + 9 * 10, game.Find("Screen0/List").Size.Y, 3);
    }

    [Fact]
    public void Moving_a_node_outside_any_layout_group_recomputes_only_its_own_rectangles()
    {
        using var game = Hub(screens: 4, rows: 5, cells: 3);
        game.Frame();
        var badge = game.Find("Badge");

        var work = Work(game.Stage, () =>
        {
            badge.AnchoredPosition += new Vector2(40, 0);
            game.Frame();
        });

        Assert.Equal((3L, 0L, 0L), work);   // the badge, its icon and the glow
        // The glow has no offset from the badge, so equal X values show that the move reached the
        // grandchild.
        Assert.Equal(badge.WorldPosition.X, game.Find("Badge/Icon/Glow").WorldPosition.X, 3);
    }

    /// <summary>
    /// Each entry holds a change, the list height and the top of the last laid-out row afterwards.
    /// The start is 3 × 50 + 2 × 10 = 170 with the last row at 120. A cell grown to 80 gives 50 +
    /// 80 + 50 + 20 = 200 and 50 + 10 + 80 + 10 = 150. Taking Row1 out removes its 50 and one gap:
    /// 110 and 60. Without its element a cell counts with its own size, so the row becomes 90 high.
    /// </summary>
    public static TheoryData<string, Action<Node>, float, float> Changes => new()
    {
        { "a cell grows", l => l.Find("Row1/Cell1")!.RequireComponent<LayoutElement>().PreferredHeight = 80, 200, 150 },
        { "the list's spacing widens", l => l.RequireComponent<VerticalLayoutGroup>().Spacing = 20, 190, 140 },
        { "the list gets padding", l => l.RequireComponent<VerticalLayoutGroup>().Padding = new Edges(0, 0, 0, 30), 200, 150 },
        { "a row is switched off", l => l.Find("Row1")!.SetActive(false), 110, 60 },
        { "a row is destroyed", l => l.Find("Row1")!.Destroy(), 110, 60 },
        { "a row is left out", l => l.Find("Row1")!.AddComponent(new LayoutElement { IgnoreLayout = true }), 110, 60 },
        { "a row is added", l => Row(l, "Row3", 2, 40), 220, 180 },
        { "the last row moves to the top", l => l.Find("Row2")!.SetAsFirstSibling(), 170, 120 },
        { "a row moves to another list", l => l.Find("Row1")!.SetParent(l.Parent), 110, 60 },
        { "a cell's element is removed", l => { var c = l.Find("Row1/Cell0")!; c.SizeDelta = new Vector2(100, 90); c.RequireComponent<LayoutElement>().Destroy(); }, 210, 160 },
        { "the list stops fitting", l => { l.RequireComponent<ContentSizeFitter>().Enabled = false; l.SizeDelta = new Vector2(600, 500); }, 500, 120 },
        { "a row gets padding", l => l.Find("Row1")!.RequireComponent<HorizontalLayoutGroup>().Padding = new Edges(0, 10, 0, 10), 190, 140 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_kind_of_change_reaches_the_layout_by_the_next_frame(string change, Action<Node> apply, float listHeight, float lastRowTop)
    {
        using var game = HeadlessGame.Start(stage => List(stage.Root.AddChild("Screen"), rows: 3, cells: 3));
        var list = game.Find("Screen/List");
        // Confirms the common starting height, so that a wrong result below can be blamed on the
        // change.
        Assert.Equal(170, list.Size.Y, 3);

        apply(list);
        game.Frame();

        Assert.True(Math.Abs(listHeight - list.Size.Y) < 0.01f, $"{change}: list height {list.Size.Y}, expected {listHeight}");
        // Rows that are inactive or ignored by the layout hold no slot, so they are skipped. After
        // the reordering the last one is Row1, not Row2.
        var last = list.Children.Where(r => r.ActiveSelf && r.GetComponent<LayoutElement>() is not { IgnoreLayout: true }).Last();
        Assert.True(Math.Abs(lastRowTop - TopOf(list, last.Name)) < 0.01f, $"{change}: last row's top {TopOf(list, last.Name)}, expected {lastRowTop}");
    }

    [Fact]
    public void A_longer_text_grows_the_fitted_panel_around_it()
    {
        using var game = HeadlessGame.Start(stage =>
        {
            var panel = stage.Root.AddChild("Panel");
            panel.SizeDelta = new Vector2(400, 0);
            panel.AddComponent(new VerticalLayoutGroup { ControlChildWidth = true, ControlChildHeight = true, ForceExpandWidth = true });
            panel.AddComponent(new ContentSizeFitter { FitHeight = true });
            panel.AddChild("Message").AddComponent(new Label { Text = "Dein Zug", FontSize = 40 });
        });
        var panel = game.Find("Panel");
        var message = game.Find<Label>("Panel/Message");
        var oneLine = panel.Size.Y;
        // The text was first measured in the row's width before the group widened it to the panel's.
        Assert.Equal(message.PreferredSize.Y, oneLine, 3);

        // Long enough to wrap within the panel's fixed width of 400, so the label's preferred
        // height rises and the fitter has to follow.
        message.Text = "Dein Gegner hat geantwortet, jetzt bist du an der Reihe und kannst die nächste Runde spielen";
        game.Frame();

        Assert.Equal(message.PreferredSize.Y, panel.Size.Y, 3);
        Assert.True(panel.Size.Y > 2.5f * oneLine, $"panel {panel.Size.Y} for one line of {oneLine}");
    }

    /// <summary>
    /// Sets its height to 200 on odd runs and 100 on even ones, so each run undoes the last and
    /// asks for another layout.
    /// </summary>
    private sealed class Restless : Component, ILayoutController
    {
        public int Runs;
        public int Order => 0;
        public void ApplyLayout() => Node.SetHeight(++Runs % 2 == 0 ? 100 : 200);
    }

    [Fact]
    public void A_layout_that_never_settles_costs_a_few_rounds_a_frame_and_does_not_hang_it()
    {
        using var game = HeadlessGame.Start(stage =>
        {
            var column = stage.Root.AddChild("Column");
            column.AddComponent<VerticalLayoutGroup>();
            column.AddChild("Restless").AddComponent<Restless>();
        });
        var restless = game.Find<Restless>("Column/Restless");
        // Building the scene may already have run it, so the runs of the next frame are counted
        // from here.
        var before = restless.Runs;

        game.Frame();

        // At least one run shows the controller was still being served; the upper bound shows that
        // the rounds within a frame are capped.
        Assert.InRange(restless.Runs - before, 1, 12);
    }
}
