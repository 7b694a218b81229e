using System.Numerics;

namespace Velmora.Engine.Layout;

/// <summary>Which count a grid holds fixed.</summary>
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in equal cells, filled row by row from the top-left (answer buttons, gem rows).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private GridConstraint constraint;
    private int constraintCount = 2;

    /// <summary>Size of every cell.</summary>
    public Vector2 CellSize { get => cellSize; set => SetLayoutValue(ref cellSize, value); }

    /// <summary>Gaps between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get => spacing; set => SetLayoutValue(ref spacing, value); }

    /// <summary>What fixes the number of columns.</summary>
    public GridConstraint Constraint { get => constraint; set => SetLayoutValue(ref constraint, value); }

    /// <summary>Columns or rows when <see cref="Constraint"/> fixes them.</summary>
    public int ConstraintCount { get => constraintCount; set => SetLayoutValue(ref constraintCount, value); }

    /// <summary>Columns used for <paramref name="count"/> children in the current width.</summary>
    public int Columns(int count)
    {
        if (count == 0) return 0;
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount)),
            _ => Math.Clamp((int)((Node.Size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)), 1, count),
        };
    }

    /// <inheritdoc/>
    public override Vector2 PreferredSize
    {
        get
        {
            var n = LaidOutChildren().Count;
            var cols = Columns(n);
            var rows = cols == 0 ? 0 : (n + cols - 1) / cols;
            return new Vector2(
                Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
                Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        }
    }

    /// <inheritdoc/>
    public override void ApplyLayout()
    {
        var children = LaidOutChildren();
        var cols = Columns(children.Count);
        if (cols == 0) return;
        var rows = (children.Count + cols - 1) / cols;
        var used = new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var size = Node.Size;
        var spareX = MathF.Max(0, size.X - Padding.Horizontal - used.X);
        var spareY = MathF.Max(0, size.Y - Padding.Vertical - used.Y);
        var x0 = Padding.Left + spareX * ChildAlignment.Horizontal();
        var y0 = Padding.Top + spareY * ChildAlignment.FromTop();
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % cols; var row = i / cols;
            Place(children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
