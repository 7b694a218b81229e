/*
 * Checks the vertical group, the grid and the content size fitter on a bare `Stage`, without a
 * game or frames. Nothing is laid out until `UpdateLayout` is called, so each test makes its
 * changes, calls it and then reads positions. `Column` builds the shared 400 × 1000 parent and
 * lays it out once, which means that changes made by its callers also test a second layout.
 */
using System.Numerics;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Tests.Layout;

public sealed class LayoutGroupTests
{
    private static (Node Parent, Node[] Children) Column(int count, float childHeight, Action<VerticalLayoutGroup> configure)
    {
        var stage = new Stage();
        var parent = stage.Root.AddChild("Column");
        parent.SizeDelta = new Vector2(400, 1000);
        var group = parent.AddComponent<VerticalLayoutGroup>();
        configure(group);
        // `Select` is lazy, so `ToArray` is what creates the rows, once and before the layout
        // runs.
        var children = Enumerable.Range(0, count).Select(i =>
        {
            var c = parent.AddChild("Row" + i);
            c.SizeDelta = new Vector2(100, childHeight);
            return c;
        }).ToArray();
        stage.UpdateLayout();
        return (parent, children);
    }

    private static float TopFromParentTop(Node parent, Node child) => parent.Rect.YMax - (child.LocalPosition.Y + child.Rect.YMax);

    [Fact]
    public void A_vertical_group_stacks_rows_from_the_top_with_padding_and_spacing_and_skips_inactive_ones()
    {
        // Row0 starts below the top padding of 30. Inactive Row1 takes neither space nor a gap, so
        // Row2 starts at 30 + 100 + 20 = 150 and Row3 at 270.
        var (parent, rows) = Column(4, 100, g => { g.Padding = new Edges(10, 0, 10, 30); g.Spacing = 20; });
        rows[1].SetActive(false);
        parent.Stage!.UpdateLayout();
        Assert.Equal(30, TopFromParentTop(parent, rows[0]), 3);
        Assert.Equal(150, TopFromParentTop(parent, rows[2]), 3);
        Assert.Equal(270, TopFromParentTop(parent, rows[3]), 3);
        Assert.Equal(10, rows[0].LocalPosition.X + rows[0].Rect.X - parent.Rect.X, 3);   // left padding
    }

    [Fact]
    public void A_group_controlling_widths_stretches_children_across_and_hands_spare_height_to_flexible_ones()
    {
        var (parent, rows) = Column(3, 100, g => { g.ControlChildWidth = true; g.ForceExpandWidth = true; g.ControlChildHeight = true; });
        // The rows ask for 300 of the parent's 1000. Row2 is the flexible one and gets the spare
        // 700 on top of its 100.
        rows[2].AddComponent(new LayoutElement { FlexibleHeight = 1 });
        parent.Stage!.UpdateLayout();
        Assert.All(rows, r => Assert.Equal(400, r.Size.X, 3));
        Assert.Equal(100, rows[0].Size.Y, 3);
        Assert.Equal(800, rows[2].Size.Y, 3);
    }

    /// <summary>
    /// Five children in two fixed rows need 3 columns. In the flexible case 380 fits into 400 while
    /// a fourth column would need 510, so seven children fill 3 rows.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 2, 5, 2, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 5, 3, 2)]
    [InlineData(GridConstraint.Flexible, 0, 7, 3, 3)]   // 3 cells of 120 + 2 gaps of 10 fit in 400
    public void A_grid_fills_rows_from_the_top_left(GridConstraint constraint, int count, int children, int columns, int rows)
    {
        var stage = new Stage();
        var grid = stage.Root.AddChild("Grid");
        grid.SizeDelta = new Vector2(400, 400);
        var g = grid.AddComponent(new GridLayoutGroup { CellSize = new Vector2(120, 80), Spacing = new Vector2(10, 10), Constraint = constraint, ConstraintCount = count });
        var cells = Enumerable.Range(0, children).Select(i => grid.AddChild("Cell" + i)).ToArray();
        stage.UpdateLayout();
        Assert.Equal(columns, g.Columns(children));
        Assert.Equal(new Vector2(120, 80), cells[^1].Size);
        var last = cells[^1];
        // Cells are numbered from 0 along each row: of seven, the last has index 6, so column 0
        // and row 2. One step is cell plus gap, 130 across and 90 down.
        var lastCol = (children - 1) % columns; var lastRow = (children - 1) / columns;
        Assert.Equal(grid.Rect.X + lastCol * 130, last.LocalPosition.X + last.Rect.X, 3);
        Assert.Equal(grid.Rect.YMax - lastRow * 90, last.LocalPosition.Y + last.Rect.YMax, 3);
        Assert.Equal(rows * 80 + (rows - 1) * 10, g.PreferredSize.Y, 3);
    }

    [Fact]
    public void A_disabled_grid_leaves_children_where_animations_move_them()
    {
        var stage = new Stage();
        var grid = stage.Root.AddChild("Grid");
        grid.SizeDelta = new Vector2(400, 400);
        var g = grid.AddComponent(new GridLayoutGroup { CellSize = new Vector2(100, 100) });
        var cell = grid.AddChild("Cell");
        stage.UpdateLayout();
        var laidOut = cell.AnchoredPosition;

        g.Enabled = false;
        cell.AnchoredPosition = laidOut + new Vector2(0, 500);
        stage.UpdateLayout();
        Assert.Equal(laidOut + new Vector2(0, 500), cell.AnchoredPosition);

        // Enabling the group must be enough to request a layout, since nothing else changes before
        // the update.
        g.Enabled = true;
        stage.UpdateLayout();
        Assert.Equal(laidOut, cell.AnchoredPosition);
    }

    [Fact]
    public void A_content_size_fitter_grows_scroll_content_to_its_rows()
    {
        var (parent, _) = Column(5, 100, g => g.Spacing = 10);
        parent.AddComponent(new ContentSizeFitter { FitHeight = true });
        parent.Stage!.UpdateLayout();
        // 5 × 100 + 4 × 10; the fitter replaces the parent's initial height of 1000.
        Assert.Equal(540, parent.Size.Y, 3);
    }
}
