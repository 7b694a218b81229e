using System.Numerics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// Scrolls a vertical list so that the control the keyboard moved to is in view: a player who
/// walks with Tab to a row below the edge sees it come up.
/// </summary>
public sealed class KeepFocusInView : Component
{
    /// <summary>
    /// Room kept between the focused control and the edge it heads for, in layout units. A recycling
    /// list keeps a whole row there, so that the next row exists and Tab can go on to it.
    /// </summary>
    public float margin = 24;

    private Node? lastFocused;

    protected override void OnLateUpdate()
    {
        var focused = Stage.Input.FocusedNode;
        if (focused == lastFocused) return;
        lastFocused = focused;
        if (focused is null || !Stage.Input.FocusVisible || Node.GetComponent<ScrollView>() is not { Content: { } content } view) return;
        if (!focused.IsSelfOrDescendantOf(content)) return;
        var viewport = view.Viewport ?? Node;
        Span<Vector2> corners = stackalloc Vector2[4];
        focused.GetWorldCorners(corners);
        var top = float.MinValue; var bottom = float.MaxValue;
        foreach (var corner in corners)
        {
            var local = viewport.InverseTransformPoint(corner);
            top = MathF.Max(top, local.Y);
            bottom = MathF.Min(bottom, local.Y);
        }
        var rect = viewport.Rect;
        var shift = bottom < rect.Y + margin ? rect.Y + margin - bottom : top > rect.YMax - margin ? rect.YMax - margin - top : 0;
        // never past either end of the content: the first and the last rows stay at their edges
        var y = Math.Clamp(content.AnchoredPosition.Y + shift, 0, MathF.Max(0, content.Rect.Height - rect.Height));
        if (y == content.AnchoredPosition.Y) return;
        view.StopMovement();
        content.AnchoredPosition = content.AnchoredPosition with { Y = y };
    }
}
