using System.Numerics;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Layout;

/// <summary>
/// Base of the layout groups: arranges the active children inside the node's rectangle minus
/// <see cref="Padding"/>, every frame while enabled. Disabling the group leaves the children
/// where it put them, free for animations.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController, ILayoutSource
{
    private Edges padding;
    private Alignment childAlignment = Alignment.UpperLeft;

    /// <summary>Space kept free inside the edges.</summary>
    public Edges Padding { get => padding; set => SetLayoutValue(ref padding, value); }

    /// <summary>Where the children sit when they do not fill the space.</summary>
    public Alignment ChildAlignment { get => childAlignment; set => SetLayoutValue(ref childAlignment, value); }

    /// <inheritdoc/>
    public int Order => 1;

    /// <inheritdoc/>
    public abstract Vector2 PreferredSize { get; }

    /// <inheritdoc/>
    public abstract void ApplyLayout();

    /// <summary>The children taking part: active and not marked to be ignored.</summary>
    protected List<Node> LaidOutChildren()
    {
        var list = new List<Node>(Node.ChildCount);
        foreach (var c in Node.Children)
            if (c.ActiveSelf && !LayoutElement.Ignored(c)) list.Add(c);
        return list;
    }

    /// <summary>Places a child with its top-left corner at (x, y) below the parent's top-left, sized w × h.</summary>
    protected void Place(Node child, float x, float yFromTop, float w, float h)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(w, h);
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * w, -(yFromTop + (1 - child.Pivot.Y) * h));
    }
}
