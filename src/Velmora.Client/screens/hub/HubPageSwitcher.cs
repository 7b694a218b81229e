using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Input;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// The hub's pager: its pages side by side in one strip, of which one fills the view. A quick swipe
/// turns one page, a slow drag settles on the page under the view, the wheel over a page and the
/// arrow keys turn pages too; a jump glides the strip to the page and reports it at once, so the
/// navigation bar and the hub follow. The hub opens on the match overview every time it is switched on.
/// </summary>
public sealed class HubPageSwitcher : Component, IHubPager, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public const string StripName = "Strip";
    public const int defaultScreenID = NavigationBar.MatchOverviewPage;
    public const int maxScreenID = NavigationBar.LeaderboardPage;
    private const float MoveTime = 0.5f;

    /// <summary>Shortest horizontal move, in layout units, that counts as a swipe.</summary>
    public float minSwipeLength = 90;

    /// <summary>Longest time, in seconds, a swipe may take.</summary>
    public float maxSwipeTime = 0.45f;

    /// <summary>An outer pager that takes the swipes past this one's ends; none for the hub.</summary>
    public HubPageSwitcher? overridingScrollview;

    public bool isOnDrag;
    public Vector2 dragStartPos;
    public double dragStartTime;

    private Node strip = null!;
    private float stripStartX;
    private bool listening;

    public event Action<int>? OnScrollviewStopDrag;

    /// <summary>Raised when the content finished moving to a page.</summary>
    public event Action? OnScrollviewStopMoving;

    /// <summary>Raised when a drag or a swipe starts; true when it heads towards higher page ids.</summary>
    public event Action<bool>? OnScrollviewStartDrag;

    /// <summary>The page shown (or being moved to).</summary>
    public int currentSelectedView { get; private set; } = defaultScreenID;

    public static float normalizedAreaPerScreen => 1f / (maxScreenID + 1);

    public static float normalizedScreenPosition => 1f / maxScreenID;

    protected override void OnCreate() => strip = Node.Require(StripName);

    protected override void OnEnable()
    {
        ChangeCurrentView(defaultScreenID, 0);
        if (!listening) Stage.Input.UnusedKeyPressed += OnKey;
        listening = true;
    }

    protected override void OnDisable()
    {
        if (listening) Node.Stage?.Input.UnusedKeyPressed -= OnKey;
        listening = false;
        isOnDrag = false;
    }

    /// <summary>Glides to page <paramref name="id"/> (clamped to the pages there are).</summary>
    public void SelectView(int id) => ChangeCurrentView(Math.Clamp(id, 0, maxScreenID), MoveTime);

    public void SwypeRight()
    {
        OnScrollviewStartDrag?.Invoke(false);
        SelectView(currentSelectedView - 1);
    }

    public void SwypeLeft()
    {
        OnScrollviewStartDrag?.Invoke(true);
        SelectView(currentSelectedView + 1);
    }

    public void ChangeCurrentView(int viewID, float animSpeed)
    {
        viewID = Math.Clamp(viewID, 0, maxScreenID);
        var x = -viewID * Node.Size.X;
        Stage.Tweens.Kill(strip);
        if (animSpeed <= 0)
        {
            strip.AnchoredPosition = strip.AnchoredPosition with { X = x };
            OnScrollviewStopMoving?.Invoke();
        }
        else strip.TweenMoveX(x, animSpeed).SetEase(Ease.OutCubic).OnComplete(() => OnScrollviewStopMoving?.Invoke());
        currentSelectedView = viewID;
        OnScrollviewStopDrag?.Invoke(viewID);
    }

    /// <summary>How far the strip has scrolled, 0 on the first page and 1 on the last.</summary>
    public float NormalizedPosition => Node.Size.X <= 0 ? 0 : -strip.AnchoredPosition.X / (maxScreenID * Node.Size.X);

    public void OnBeginDrag(PointerEvent e)
    {
        Stage.Tweens.Kill(strip);
        isOnDrag = true;
        dragStartTime = Stage.Clock.RealTime;
        dragStartPos = Node.InverseTransformPoint(e.WorldPosition);
        stripStartX = strip.AnchoredPosition.X;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!isOnDrag) return;
        var delta = Node.InverseTransformPoint(e.WorldPosition) - dragStartPos;
        var min = -maxScreenID * Node.Size.X;
        var x = stripStartX + delta.X;
        // past either end the strip follows at a third of the pointer's pace
        if (x > 0) x /= 3;
        else if (x < min) x = min + (x - min) / 3;
        strip.AnchoredPosition = strip.AnchoredPosition with { X = x };
        OnScrollviewStartDrag?.Invoke(delta.X < 0);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!isOnDrag) return;
        isOnDrag = false;
        var delta = Node.InverseTransformPoint(e.WorldPosition) - dragStartPos;
        var quick = Stage.Clock.RealTime - dragStartTime <= maxSwipeTime;
        if (quick && MathF.Abs(delta.X) >= minSwipeLength)
        {
            if (delta.X > 0) SwypeRight();
            else SwypeLeft();
            return;
        }
        var remainder = NormalizedPosition;
        var page = -1;
        do
        {
            remainder -= normalizedAreaPerScreen;
            page++;
        } while (remainder > 0);
        ChangeCurrentView(page, MoveTime);
    }

    /// <summary>The wheel away from the player shows the page on the left, towards the player the one on the right.</summary>
    public void OnScroll(PointerEvent e)
    {
        if (e.ScrollDelta > 0) SwypeRight();
        else if (e.ScrollDelta < 0) SwypeLeft();
    }

    // the arrow keys turn pages while the hub, and no window over it, has the keyboard
    private void OnKey(KeyEvent e)
    {
        if (e.Used || e.Control || e.Modifiers.HasFlag(KeyModifiers.Alt) || !Node.ActiveInHierarchy) return;
        if (e.Key is not (Key.Left or Key.Right)) return;
        var hub = Node.GetComponentInParent<IHUD>()?.Node ?? Node;
        if (Stage.Input.FocusOrder().FirstOrDefault() is { } first && !first.Node.IsSelfOrDescendantOf(hub)) return;
        e.Used = true;
        if (e.Key == Key.Left) SwypeRight();
        else SwypeLeft();
    }
}
