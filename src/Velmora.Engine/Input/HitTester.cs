using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Input;

/// <summary>
/// Finds the topmost graphic under a screen point: the last one in drawing order whose shape
/// holds the point, skipping subtrees whose canvas group does not block input and points
/// outside clipping rectangles and masks.
/// </summary>
internal static class HitTester
{
    public static Graphic? TopmostAt(Stage stage, Vector2 screen)
    {
        var world = stage.Screen.ScreenToWorld(screen);
        Graphic? hit = null;
        Visit(stage.Root, world, ref hit);
        return hit;
    }

    private static void Visit(Node node, Vector2 world, ref Graphic? hit)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        var clipsChildren = false;
        foreach (var c in components)
        {
            switch (c)
            {
                case CanvasGroup { IsActiveAndEnabled: true, BlocksInput: false }:
                    return;
                case RectMask { IsActiveAndEnabled: true } or Mask { IsActiveAndEnabled: true }:
                    clipsChildren = true;
                    break;
            }
        }
        // A node squashed to nothing (scaled to 0, or seen edge-on) covers no point of the screen, and
        // neither do its children; its inverse would map every point onto its pivot and catch them all.
        var m = node.LocalToWorld;
        if (MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21) < 1e-8f) return;
        var local = node.InverseTransformPoint(world);
        if (clipsChildren && !node.Rect.Contains(local)) return;
        foreach (var c in components)
            if (c is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && g.HitTest(local))
                hit = g;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], world, ref hit);
    }

    /// <summary>The first node from <paramref name="start"/> upwards with an enabled <typeparamref name="T"/>.</summary>
    public static Node? HandlerNode<T>(Node? start) where T : class
    {
        for (var n = start; n is not null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is T && c.IsActiveAndEnabled) return n;
        return null;
    }
}
