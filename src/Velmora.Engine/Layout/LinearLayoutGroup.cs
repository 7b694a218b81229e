using System.Numerics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Layout;

/// <summary>A row or column of children with spacing; shared by the horizontal and vertical groups.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private float spacing;
    private bool controlChildWidth;
    private bool controlChildHeight;
    private bool forceExpandWidth;
    private bool forceExpandHeight;
    private bool reverse;

    /// <summary>Gap between neighbours.</summary>
    public float Spacing { get => spacing; set => SetLayoutValue(ref spacing, value); }

    /// <summary>Sets the children's width (to preferred, or to fill when forced).</summary>
    public bool ControlChildWidth { get => controlChildWidth; set => SetLayoutValue(ref controlChildWidth, value); }

    /// <summary>Sets the children's height (to preferred, or to fill when forced).</summary>
    public bool ControlChildHeight { get => controlChildHeight; set => SetLayoutValue(ref controlChildHeight, value); }

    /// <summary>Spreads spare width over the children (or stretches them when controlling width).</summary>
    public bool ForceExpandWidth { get => forceExpandWidth; set => SetLayoutValue(ref forceExpandWidth, value); }

    /// <summary>Spreads spare height over the children (or stretches them when controlling height).</summary>
    public bool ForceExpandHeight { get => forceExpandHeight; set => SetLayoutValue(ref forceExpandHeight, value); }

    /// <summary>Lays children out last-to-first.</summary>
    public bool Reverse { get => reverse; set => SetLayoutValue(ref reverse, value); }

    /// <summary>True for a column.</summary>
    protected abstract bool Vertical { get; }

    /// <inheritdoc/>
    public override Vector2 PreferredSize
    {
        get
        {
            var children = LaidOutChildren();
            float main = 0, cross = 0;
            foreach (var c in children)
            {
                var p = LayoutElement.PreferredSizeOf(c);
                main += Vertical ? p.Y : p.X;
                cross = MathF.Max(cross, Vertical ? p.X : p.Y);
            }
            main += Math.Max(0, children.Count - 1) * Spacing;
            return Vertical
                ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
                : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
        }
    }

    /// <inheritdoc/>
    public override void ApplyLayout()
    {
        var children = LaidOutChildren();
        if (children.Count == 0) return;
        if (Reverse) children.Reverse();
        var size = Node.Size;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        var availableMain = Vertical ? inner.Y : inner.X;
        var availableCross = Vertical ? inner.X : inner.Y;
        var controlMain = Vertical ? ControlChildHeight : ControlChildWidth;
        var controlCross = Vertical ? ControlChildWidth : ControlChildHeight;
        var expandMain = Vertical ? ForceExpandHeight : ForceExpandWidth;
        var expandCross = Vertical ? ForceExpandWidth : ForceExpandHeight;

        var mains = new float[children.Count];
        var crosses = new float[children.Count];
        var flex = new float[children.Count];
        float total = 0, flexTotal = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var preferred = controlMain || controlCross ? LayoutElement.PreferredSizeOf(children[i]) : children[i].Size;
            var current = children[i].Size;
            mains[i] = controlMain ? (Vertical ? preferred.Y : preferred.X) : (Vertical ? current.Y : current.X);
            crosses[i] = controlCross
                ? (expandCross ? availableCross : (Vertical ? preferred.X : preferred.Y))
                : (Vertical ? current.X : current.Y);
            var f = LayoutElement.Flexible(children[i]);
            flex[i] = (Vertical ? f.Y : f.X) + (expandMain ? 1 : 0);
            total += mains[i];
            flexTotal += flex[i];
        }
        total += (children.Count - 1) * Spacing;
        var spare = availableMain - total;
        if (spare < 0 && controlMain)
        {
            // Children the group sizes are squeezed alike rather than spilling out of it.
            var sum = total - (children.Count - 1) * Spacing;
            var factor = sum > 0 ? MathF.Max(0, (sum + spare) / sum) : 0;
            for (var i = 0; i < children.Count; i++) mains[i] *= factor;
            spare = 0;
        }
        var gapExtra = 0f;
        if (spare > 0 && flexTotal > 0)
        {
            if (controlMain)
                for (var i = 0; i < children.Count; i++) mains[i] += spare * flex[i] / flexTotal;
            else if (expandMain && children.Count > 0)
                gapExtra = spare / children.Count; // uncontrolled children keep size and share the room around them
            spare = 0;
        }
        var alignMain = Vertical ? ChildAlignment.FromTop() : ChildAlignment.Horizontal();
        var alignCross = Vertical ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();
        var pos = MathF.Max(0, spare) * alignMain + gapExtra / 2;
        for (var i = 0; i < children.Count; i++)
        {
            var crossPos = (availableCross - crosses[i]) * alignCross;
            if (Vertical) Place(children[i], Padding.Left + crossPos, Padding.Top + pos, crosses[i], mains[i]);
            else Place(children[i], Padding.Left + pos, Padding.Top + crossPos, mains[i], crosses[i]);
            pos += mains[i] + Spacing + gapExtra;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    /// <inheritdoc/>
    protected override bool Vertical => false;
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    /// <inheritdoc/>
    protected override bool Vertical => true;
}
