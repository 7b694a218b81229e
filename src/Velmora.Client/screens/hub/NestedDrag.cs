using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// Lets a vertical list inside a horizontal pager take both gestures: a drag that starts mostly
/// sideways turns the pager's page, one that starts mostly upright scrolls the list.
/// </summary>
public sealed class NestedDrag : Component, IInitializeDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public ScrollView inner = null!;
    public ScrollView? outer;

    private ScrollView? owner;

    public void OnInitializeDrag(PointerEvent e)
    {
        inner.OnInitializeDrag(e);
        outer?.OnInitializeDrag(e);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        owner = outer is not null && IsSideways(e.Position - e.PressPosition) ? outer : inner;
        owner.OnBeginDrag(e);
    }

    public void OnDrag(PointerEvent e) => owner?.OnDrag(e);

    public void OnEndDrag(PointerEvent e)
    {
        owner?.OnEndDrag(e);
        owner = null;
    }

    public void OnScroll(PointerEvent e) => inner.OnScroll(e);

    /// <summary>True when a drag that moved by <paramref name="moved"/> pixels belongs to the pager.</summary>
    public static bool IsSideways(Vector2 moved) => MathF.Abs(moved.X) > MathF.Abs(moved.Y);
}
