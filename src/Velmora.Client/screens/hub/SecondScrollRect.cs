using Velmora.Engine.Input;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// Lets a list inside a hub page pass sideways drags on to the pager, so a player can turn pages
/// from anywhere on a page while up-and-down drags still scroll the list.
/// </summary>
public sealed class SecondScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The area that takes the drags in the other direction: the hub's pager.</summary>
    public HubPageSwitcher? otherScrollRect;

    /// <summary>A forwarded drag is in progress.</summary>
    public bool scrollOther;

    /// <summary>This area scrolls vertically and forwards horizontal drags.</summary>
    public bool scrollOtherHorizontally;

    private ScrollView own = null!;

    protected override void OnCreate() => own = Node.RequireComponent<ScrollView>();

    protected override void OnStart()
    {
        otherScrollRect ??= Node.GetComponentInParent<HubPageSwitcher>();
        scrollOtherHorizontally = own.Vertical;
        if (own.Vertical && own.Horizontal)
            Stage.Log.Warning("You have added the SecondScrollRect to a scroll view that already has both directions selected");
    }

    protected override void OnEnable()
    {
        if (own.Content is not { } content) return;
        own.StopMovement();
        Stage.Tweens.Kill(content);
        content.TweenMoveY(0, 0.5f).SetEase(Ease.OutCubic);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        var moved = e.Position - e.PressPosition;
        var sideways = MathF.Abs(moved.X) > MathF.Abs(moved.Y);
        if (otherScrollRect is null || sideways != scrollOtherHorizontally) return;
        scrollOther = true;
        // this list stands still while the pager follows the drag
        own.OnEndDrag(e);
        own.Vertical = false;
        otherScrollRect.OnBeginDrag(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (scrollOther) otherScrollRect?.OnDrag(e);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!scrollOther) return;
        scrollOther = false;
        own.Vertical = scrollOtherHorizontally;
        otherScrollRect?.OnEndDrag(e);
    }
}
