using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Input;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Widgets;

/// <summary>What happens at the content's edges.</summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Scrolls a content node inside a viewport: dragging, inertia after release, elastic edges,
/// the mouse wheel, and optional paging (snapping to evenly spaced pages with page events).
/// Positions are the content's anchored position in the viewport's space, in layout units.
/// </summary>
public sealed partial class ScrollView : Component, IInitializeDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 velocity;
    private Vector2 pointerStart, contentStart, previousPosition;
    private bool dragging;
    private Vector2 lastNormalized = new(float.NaN);

    /// <summary>The scrolled node (a child of <see cref="Viewport"/>).</summary>
    public Node? Content { get; set; }

    /// <summary>The visible window; the scroll view's own node when not set.</summary>
    public Node? Viewport { get; set; }

    /// <summary>Scrolls sideways.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Scrolls up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Edge behaviour.</summary>
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic edge takes to pull back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Keeps moving after a release.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Layout units one wheel notch scrolls.</summary>
    public float ScrollSensitivity { get; set; } = 80;

    /// <summary>Current coasting speed in units per second.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    /// <summary>True while the player drags the content.</summary>
    public bool IsDragging => dragging;

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>Raised when a drag starts (after the threshold).</summary>
    public event Action<PointerEvent>? DragStarted;

    /// <summary>Raised on every drag move.</summary>
    public event Action<PointerEvent>? Dragged;

    /// <summary>Raised when a drag ends.</summary>
    public event Action<PointerEvent>? DragEnded;

    private Node View => Viewport ?? Node;

    /// <summary>
    /// Scroll position per axis in 0..1: x 0 shows the left end, y 0 shows the bottom end and 1
    /// the top (a list starts at y = 1).
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    /// <summary>Horizontal scroll position, 0 at the left end.</summary>
    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }

    /// <summary>Vertical scroll position, 1 at the top.</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    /// <summary>Stops all motion at once.</summary>
    public void StopMovement()
    {
        velocity = Vector2.Zero;
        CancelPageAnimation();
    }

    /// <summary>The viewport's rectangle in its own space.</summary>
    public RectF ViewBounds => View.Rect;

    /// <summary>The content's rectangle in the viewport's space.</summary>
    public RectF ContentBounds
    {
        get
        {
            if (Content is null) return default;
            Span<Vector2> corners = stackalloc Vector2[4];
            Content.GetWorldCorners(corners);
            for (var i = 0; i < 4; i++) corners[i] = View.InverseTransformPoint(corners[i]);
            return RectF.Bounds(corners);
        }
    }

    /// <inheritdoc/>
    public void OnInitializeDrag(PointerEvent e)
    {
        velocity = Vector2.Zero;
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEvent e)
    {
        if (Content is null || e.Button != PointerButton.Left) return;
        CancelPageAnimation();
        dragging = true;
        pointerStart = View.InverseTransformPoint(e.WorldPosition);
        contentStart = Content.AnchoredPosition;
        DragStarted?.Invoke(e);
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e)
    {
        if (!dragging || Content is null) return;
        var delta = View.InverseTransformPoint(e.WorldPosition) - pointerStart;
        var position = contentStart + Restrict(delta);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewBounds;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
        Dragged?.Invoke(e);
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEvent e)
    {
        if (!dragging) return;
        dragging = false;
        EndPageDrag();
        DragEnded?.Invoke(e);
    }

    /// <inheritdoc/>
    public void OnScroll(PointerEvent e)
    {
        if (Content is null || e.ScrollDelta == 0) return;
        if (PageCount > 1) { ScrollToPage(CurrentPage - Math.Sign(e.ScrollDelta), PageDuration); return; }
        StopMovement();
        // Wheel away from the player shows what lies above (or to the left).
        var delta = Vertical ? new Vector2(0, -e.ScrollDelta) : new Vector2(e.ScrollDelta, 0);
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType != MovementType.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        if (Content is null) return;
        var dt = Stage.Clock.RealDelta;
        if (dt <= 0) { NotifyIfMoved(); return; }
        if (AnimatePage(dt)) { previousPosition = Content.AnchoredPosition; NotifyIfMoved(); return; }
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                if (MovementType == MovementType.Elastic && Get(offset, axis) != 0)
                {
                    var speed = Get(velocity, axis);
                    var current = Get(position, axis);
                    var next = SmoothDamp(current, current + Get(offset, axis), ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    position = With(position, axis, next);
                    velocity = With(velocity, axis, speed);
                }
                else if (Inertia)
                {
                    var speed = Get(velocity, axis) * MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    velocity = With(velocity, axis, speed);
                    position = With(position, axis, Get(position, axis) + speed * dt);
                }
                else velocity = With(velocity, axis, 0);
            }
            if (MovementType == MovementType.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (dragging && Inertia)
        {
            var fresh = (Content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1, dt * 10));
        }
        previousPosition = Content.AnchoredPosition;
        NotifyIfMoved();
    }

    private Vector2 Restrict(Vector2 delta) => new(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        Content.AnchoredPosition = position;
        NotifyIfMoved();
    }

    private void NotifyIfMoved()
    {
        var n = NormalizedPosition;
        if (n == lastNormalized) return;
        lastNormalized = n;
        ValueChanged?.Invoke(n);
    }

    // How far the content must move (after moving by delta) to sit inside the viewport again.
    // Content smaller than the viewport counts as viewport-sized around its pivot, so a short
    // list rests at its top.
    internal Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null) return Vector2.Zero;
        var view = ViewBounds;
        var content = ExpandedContentBounds(view);
        var min = content.Min + delta; var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > view.X) offset.X = view.X - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.Y) offset.Y = view.Y - min.Y;
        }
        return offset;
    }

    private RectF ExpandedContentBounds(RectF view)
    {
        var c = ContentBounds;
        var pivot = Content!.Pivot;
        var x = c.X; var w = c.Width; var y = c.Y; var h = c.Height;
        if (w < view.Width) { x -= (view.Width - w) * pivot.X; w = view.Width; }
        if (h < view.Height) { y -= (view.Height - h) * pivot.Y; h = view.Height; }
        return new RectF(x, y, w, h);
    }

    private float GetNormalized(int axis)
    {
        if (Content is null) return 0;
        var view = ViewBounds;
        var content = ContentBounds;
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0) return axis == 0 ? 0 : 1;
        var n = axis == 0 ? (view.X - content.X) / hidden : (view.Y - content.Y) / hidden;
        return n;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        var view = ViewBounds;
        var content = ContentBounds;
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0) return;
        var wantedMin = (axis == 0 ? view.X : view.Y) - value * hidden;
        var delta = wantedMin - (axis == 0 ? content.X : content.Y);
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = axis == 0 ? p with { X = p.X + delta } : p with { Y = p.Y + delta };
        velocity = With(velocity, axis, 0);
        NotifyIfMoved();
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    internal static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2 / smoothTime;
        var x = omega * dt;
        var exp = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0 == output > target) { output = target; speed = (output - target) / dt; }
        return output;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
