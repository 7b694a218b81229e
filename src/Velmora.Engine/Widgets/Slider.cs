using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Widgets;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill and a
/// handle, set by pressing or dragging along it (unless not interactable, as countdown bars are).
/// </summary>
public sealed class Slider : Selectable, IInitializeDragHandler, IDragHandler, IKeyHandler
{
    private float minValue, maxValue = 1, value;

    /// <summary>The fill, stretched from the start edge to the value.</summary>
    public Node? FillRect { get; set; }

    /// <summary>The handle, placed at the value.</summary>
    public Node? HandleRect { get; set; }

    /// <summary>Growth direction.</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Lowest value.</summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }

    /// <summary>Highest value.</summary>
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }

    /// <summary>The value, kept within the range.</summary>
    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0 : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + Math.Clamp(value, 0, 1) * (maxValue - minValue);
    }

    /// <summary>Raised with the new value when it changes.</summary>
    public UiEvent<float> onValueChanged { get; } = new();

    /// <summary>Raised with the new value when it changes (the same list as <see cref="onValueChanged"/>).</summary>
    public event Action<float>? ValueChanged
    {
        add { if (value is not null) onValueChanged.AddListener(value); }
        remove { if (value is not null) onValueChanged.RemoveListener(value); }
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <inheritdoc/>
    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e);
    }

    /// <inheritdoc/>
    public void OnInitializeDrag(PointerEvent e) { }

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable()) SetFromPointer(e);
    }

    /// <summary>
    /// With the keyboard focus, the arrow keys step the value (a tenth of the range, or one for
    /// whole numbers) the way the value grows on screen.
    /// </summary>
    public void OnKey(KeyEvent e)
    {
        if (!IsInteractable()) return;
        var toward = (e.Key, Vertical) switch
        {
            (Key.Right, false) or (Key.Up, true) => 1,
            (Key.Left, false) or (Key.Down, true) => -1,
            _ => 0,
        };
        if (toward == 0) return;
        e.Used = true;
        var step = WholeNumbers ? 1 : (maxValue - minValue) / 10;
        Value += (Reversed ? -toward : toward) * step;
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void SetFromPointer(PointerEvent e)
    {
        var area = FillRect?.Parent ?? Node;
        var local = e.LocalPosition(area);
        var rect = area.Rect;
        var t = Vertical ? (local.Y - rect.Y) / rect.Height : (local.X - rect.X) / rect.Width;
        if (float.IsNaN(t)) return;
        t = Math.Clamp(t, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    private void Set(float v, bool notify)
    {
        var lo = MathF.Min(minValue, maxValue); var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v, Report);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (FillRect is { } fill)
        {
            var (min, max) = Direction switch
            {
                SliderDirection.LeftToRight => (Vector2.Zero, new Vector2(t, 1)),
                SliderDirection.RightToLeft => (new Vector2(1 - t, 0), Vector2.One),
                SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1, t)),
                _ => (new Vector2(0, 1 - t), Vector2.One),
            };
            fill.AnchorMin = min; fill.AnchorMax = max;
            fill.SizeDelta = Vector2.Zero; fill.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect is { } handle)
        {
            var p = Reversed ? 1 - t : t;
            var a = Vertical ? new Vector2(0.5f, p) : new Vector2(p, 0.5f);
            handle.AnchorMin = a; handle.AnchorMax = a; handle.AnchoredPosition = Vector2.Zero;
        }
    }
}
