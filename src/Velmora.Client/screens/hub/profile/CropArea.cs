using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Input;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub.Profile;

/// <summary>
/// The square window of the cropper over a picture: the picture always covers it; dragging (or the
/// arrow keys) moves the picture, the wheel (or Page Up and Page Down) zooms. What the window shows
/// is the crop, in the picture's own pixels.
/// </summary>
public sealed class CropArea : Selectable, IInitializeDragHandler, IDragHandler, IScrollHandler, IKeyHandler
{
    /// <summary>How far the picture can be enlarged beyond just covering the window.</summary>
    public const float MaxZoom = 4;

    private const float KeyStep = 24, WheelStep = 0.1f;

    public Node picture = null!;

    /// <summary>Source width and height in pixels.</summary>
    public int sourceWidth = 1, sourceHeight = 1;

    /// <summary>1 = the picture just covers the window; up to <see cref="MaxZoom"/>.</summary>
    public float Zoom { get; private set; } = 1;

    /// <summary>The picture's centre relative to the window's centre, in the window's units.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Enter on the focused window confirms the crop.</summary>
    public Action? onSubmitConfirm;

    /// <summary>Raised when the zoom changed by the wheel or the keys (the slider follows).</summary>
    public event Action<float>? ZoomChanged;

    private float Side => Node.Size.X;

    private float Scale => Side / Math.Min(sourceWidth, sourceHeight) * Zoom;

    protected override void OnCreate()
    {
        base.OnCreate();
        picture = Node.Require("Picture");
    }

    /// <summary>Shows a picture of <paramref name="width"/> × <paramref name="height"/> pixels centred, just covering the window.</summary>
    public void Reset(int width, int height)
    {
        sourceWidth = width;
        sourceHeight = height;
        Zoom = 1;
        Offset = Vector2.Zero;
        Apply();
    }

    public void SetZoom(float zoom)
    {
        Zoom = Math.Clamp(zoom, 1, MaxZoom);
        Apply();
    }

    public void MoveBy(Vector2 delta)
    {
        Offset += delta;
        Apply();
    }

    /// <summary>The square the window shows, in source pixels (left, top, side).</summary>
    public (int Left, int Top, int Side) Crop()
    {
        var scale = Scale;
        var side = (int)MathF.Round(Side / scale);
        side = Math.Clamp(side, 1, Math.Min(sourceWidth, sourceHeight));
        var left = (int)MathF.Round((sourceWidth * scale / 2 - Offset.X - Side / 2) / scale);
        var top = (int)MathF.Round((sourceHeight * scale / 2 + Offset.Y - Side / 2) / scale);
        return (Math.Clamp(left, 0, sourceWidth - side), Math.Clamp(top, 0, sourceHeight - side), side);
    }

    public override void OnSubmit() => onSubmitConfirm?.Invoke();

    public void OnInitializeDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (!IsInteractable()) return;
        MoveBy(e.WorldDelta);
    }

    public void OnScroll(PointerEvent e)
    {
        if (!IsInteractable()) return;
        ZoomBy(e.ScrollDelta > 0 ? WheelStep : -WheelStep);
    }

    public void OnKey(KeyEvent e)
    {
        switch (e.Key)
        {
            case Key.Left: MoveBy(new Vector2(KeyStep, 0)); break;
            case Key.Right: MoveBy(new Vector2(-KeyStep, 0)); break;
            case Key.Up: MoveBy(new Vector2(0, -KeyStep)); break;
            case Key.Down: MoveBy(new Vector2(0, KeyStep)); break;
            case Key.PageUp: ZoomBy(WheelStep); break;
            case Key.PageDown: ZoomBy(-WheelStep); break;
            default: return;
        }
        e.Used = true;
    }

    private void ZoomBy(float step)
    {
        SetZoom(Zoom + step);
        ZoomChanged?.Invoke(Zoom);
    }

    // the picture may never uncover the window: the offset is held within what its size allows
    private void Apply()
    {
        var scale = Scale;
        var size = new Vector2(sourceWidth * scale, sourceHeight * scale);
        var free = (size - new Vector2(Side)) / 2;
        Offset = new Vector2(Math.Clamp(Offset.X, -free.X, free.X), Math.Clamp(Offset.Y, -free.Y, free.Y));
        picture.SizeDelta = size;
        picture.AnchoredPosition = Offset;
    }
}
