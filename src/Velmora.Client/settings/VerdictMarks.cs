using System.Numerics;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Client.Settings;

/// <summary>
/// The shapes that say right and wrong without colour: a tick and a cross, drawn from strokes so they
/// read at any size and in any palette. Every right or wrong mark carries one of them.
/// </summary>
public static class VerdictMarks
{
    public const string TickName = "VerdictTick", CrossName = "VerdictCross";

    /// <summary>A tick of two strokes filling its rectangle.</summary>
    public static Node Tick(UiBuilder ui, string name, Color colour)
    {
        var node = new Node(name);
        // the short stroke down to the bottom point, then the long one up to the right
        node.Add(Stroke(ui, "Short", colour, new Vector2(0.18f, 0.52f), new Vector2(0.42f, 0.28f)));
        node.Add(Stroke(ui, "Long", colour, new Vector2(0.38f, 0.28f), new Vector2(0.84f, 0.76f)));
        return node;
    }

    /// <summary>A cross of two strokes filling its rectangle.</summary>
    public static Node Cross(UiBuilder ui, string name, Color colour)
    {
        var node = new Node(name);
        node.Add(Stroke(ui, "Down", colour, new Vector2(0.24f, 0.76f), new Vector2(0.76f, 0.24f)));
        node.Add(Stroke(ui, "Up", colour, new Vector2(0.24f, 0.24f), new Vector2(0.76f, 0.76f)));
        return node;
    }

    /// <summary>A disc of <paramref name="disc"/> with a white tick or cross on it, the size of its rectangle.</summary>
    public static Node Badge(UiBuilder ui, string name, bool right, Color disc)
    {
        var node = ui.Image(name, Shapes.Circle(128), disc);
        node.RequireComponent<Image>().RaycastTarget = false;
        node.Add((right ? Tick(ui, "Mark", Color.White) : Cross(ui, "Mark", Color.White)).Stretch(16));
        return node;
    }

    /// <summary>Shows the tick (right), the cross (wrong) or neither (null) among the children of <paramref name="holder"/> that are marks.</summary>
    public static void Show(Node holder, bool? right)
    {
        holder.Find(TickName)?.SetActive(right == true);
        holder.Find(CrossName)?.SetActive(right == false);
    }

    // A rounded bar from one point to another, in shares of the parent's rectangle, a fifth of it thick.
    private static Node Stroke(UiBuilder ui, string name, Color colour, Vector2 from, Vector2 to)
    {
        var bar = ui.Image(name, Shapes.RoundedRect(16), colour, ImageType.Sliced);
        bar.RequireComponent<Image>().RaycastTarget = false;
        var middle = (from + to) / 2;
        bar.AnchorMin = bar.AnchorMax = middle;
        bar.Pivot = new Vector2(0.5f);
        bar.AnchoredPosition = Vector2.Zero;
        bar.AddComponent(new StrokeShape { From = from, To = to });
        return bar;
    }
}

/// <summary>Keeps a stroke of a mark between its two points as its parent's rectangle changes size.</summary>
public sealed class StrokeShape : Component
{
    public Vector2 From { get; init; }
    public Vector2 To { get; init; }

    private Vector2 laidOutFor = new(-1);

    protected override void OnLateUpdate() => Fit();

    protected override void OnStart() => Fit();

    private void Fit()
    {
        var parent = Node.Parent?.Size ?? Vector2.Zero;
        if (parent == laidOutFor) return;
        laidOutFor = parent;
        var delta = (To - From) * parent;
        var thickness = MathF.Max(4, MathF.Min(parent.X, parent.Y) * 0.16f);
        Node.SizeDelta = new Vector2(delta.Length() + thickness, thickness);
        Node.LocalRotation = Node.LocalRotation with { Z = MathF.Atan2(delta.Y, delta.X) * 180 / MathF.PI };
    }
}
