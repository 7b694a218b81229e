using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Layout;

/// <summary>Overrides what a layout group reads for one child: preferred size, flexible share, or leaving it out.</summary>
public sealed class LayoutElement : Component
{
    private float preferredWidth = -1;
    private float preferredHeight = -1;
    private float flexibleWidth;
    private float flexibleHeight;
    private bool ignoreLayout;

    /// <summary>Preferred width; negative means "ask the content".</summary>
    public float PreferredWidth { get => preferredWidth; set => SetLayoutValue(ref preferredWidth, value); }

    /// <summary>Preferred height; negative means "ask the content".</summary>
    public float PreferredHeight { get => preferredHeight; set => SetLayoutValue(ref preferredHeight, value); }

    /// <summary>Share of the space left over that this child takes (0 takes none).</summary>
    public float FlexibleWidth { get => flexibleWidth; set => SetLayoutValue(ref flexibleWidth, value); }

    /// <summary>Share of the space left over that this child takes (0 takes none).</summary>
    public float FlexibleHeight { get => flexibleHeight; set => SetLayoutValue(ref flexibleHeight, value); }

    /// <summary>Leaves the child out of its parent's layout group.</summary>
    public bool IgnoreLayout { get => ignoreLayout; set => SetLayoutValue(ref ignoreLayout, value); }

    /// <summary>
    /// What a layout group should take as the size of <paramref name="node"/>: its layout
    /// element's values, else a nested group's or a graphic's preferred size, else its size now.
    /// </summary>
    public static Vector2 PreferredSizeOf(Node node)
    {
        var element = node.GetComponent<LayoutElement>();
        var content = ContentSize(node);
        if (element is null || !element.Enabled) return content;
        return new Vector2(element.PreferredWidth >= 0 ? element.PreferredWidth : content.X,
                           element.PreferredHeight >= 0 ? element.PreferredHeight : content.Y);
    }

    private static Vector2 ContentSize(Node node)
    {
        if (node.GetComponent<ILayoutSource>() is { } source && source is Component { Enabled: true }) return source.PreferredSize;
        if (node.GetComponent<Label>() is { Enabled: true } label) return label.PreferredSize;
        return node.Size;
    }

    internal static bool Ignored(Node node) => node.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };

    internal static Vector2 Flexible(Node node) =>
        node.GetComponent<LayoutElement>() is { Enabled: true } e ? new Vector2(e.FlexibleWidth, e.FlexibleHeight) : Vector2.Zero;
}
