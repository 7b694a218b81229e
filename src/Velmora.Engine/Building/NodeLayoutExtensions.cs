using System.Numerics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Building;

/// <summary>Fluent placing of nodes while building screens: <c>ui.Text("Title").AnchorTop(y: 220).Sized(900, 120)</c>.</summary>
public static class NodeLayoutExtensions
{
    /// <summary>Fills the parent, keeping <paramref name="inset"/> units free on every side.</summary>
    public static Node Stretch(this Node node, float inset = 0)
    {
        node.AnchorMin = Vector2.Zero; node.AnchorMax = Vector2.One; node.Pivot = new Vector2(0.5f);
        node.SizeDelta = new Vector2(-2 * inset); node.AnchoredPosition = Vector2.Zero;
        return node;
    }

    /// <summary>Spans the parent's width at a fixed height, <paramref name="y"/> below its top.</summary>
    public static Node StretchTop(this Node node, float height, float y = 0, float inset = 0)
    {
        node.AnchorMin = new Vector2(0, 1); node.AnchorMax = Vector2.One; node.Pivot = new Vector2(0.5f, 1);
        node.SizeDelta = new Vector2(-2 * inset, height); node.AnchoredPosition = new Vector2(0, -y);
        return node;
    }

    /// <summary>Spans the parent's width at a fixed height, <paramref name="y"/> above its bottom.</summary>
    public static Node StretchBottom(this Node node, float height, float y = 0, float inset = 0)
    {
        node.AnchorMin = Vector2.Zero; node.AnchorMax = new Vector2(1, 0); node.Pivot = new Vector2(0.5f, 0);
        node.SizeDelta = new Vector2(-2 * inset, height); node.AnchoredPosition = new Vector2(0, y);
        return node;
    }

    /// <summary>Pins the node to one point of the parent (anchors and pivot both there) at an offset.</summary>
    public static Node Anchor(this Node node, Vector2 anchor, float x = 0, float y = 0)
    {
        var size = node.Size;
        node.AnchorMin = anchor; node.AnchorMax = anchor; node.Pivot = anchor;
        node.SizeDelta = size; node.AnchoredPosition = new Vector2(x, y);
        return node;
    }

    /// <summary>Centred horizontally, its top <paramref name="y"/> units below the parent's top.</summary>
    public static Node AnchorTop(this Node node, float y = 0, float x = 0) => node.Anchor(new Vector2(0.5f, 1), x, -y);

    /// <summary>Centred horizontally, its bottom <paramref name="y"/> units above the parent's bottom.</summary>
    public static Node AnchorBottom(this Node node, float y = 0, float x = 0) => node.Anchor(new Vector2(0.5f, 0), x, y);

    /// <summary>At the parent's centre, offset by (x, y).</summary>
    public static Node AnchorCenter(this Node node, float x = 0, float y = 0) => node.Anchor(new Vector2(0.5f), x, y);

    /// <summary>At the parent's left edge, centred vertically.</summary>
    public static Node AnchorLeft(this Node node, float x = 0, float y = 0) => node.Anchor(new Vector2(0, 0.5f), x, y);

    /// <summary>At the parent's right edge, centred vertically.</summary>
    public static Node AnchorRight(this Node node, float x = 0, float y = 0) => node.Anchor(new Vector2(1, 0.5f), -x, y);

    /// <summary>Sets the size (with the current anchors).</summary>
    public static Node Sized(this Node node, float width, float height)
    {
        if (node.AnchorMin == node.AnchorMax) node.SizeDelta = new Vector2(width, height);
        else node.SetSize(new Vector2(width, height));
        return node;
    }

    /// <summary>Sets the anchored position.</summary>
    public static Node At(this Node node, float x, float y)
    {
        node.AnchoredPosition = new Vector2(x, y);
        return node;
    }

    /// <summary>Adds a component and configures it.</summary>
    public static Node With<T>(this Node node, Action<T>? configure = null) where T : Component, new()
    {
        var c = node.GetOrAddComponent<T>();
        configure?.Invoke(c);
        return node;
    }

    /// <summary>Switches the node off and returns it (screens are built switched off).</summary>
    public static Node Inactive(this Node node)
    {
        node.SetActive(false);
        return node;
    }
}
