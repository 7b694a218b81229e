using Velmora.Engine.Drawing;
using Velmora.Engine.Input;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Widgets;

/// <summary>How a widget shows that it is pressed, hovered or disabled.</summary>
public enum Transition
{
    /// <summary>No feedback.</summary>
    None,
    /// <summary>The target graphic is tinted.</summary>
    ColorTint,
    /// <summary>Tinted, and the node shrinks a little while pressed.</summary>
    ColorTintAndScale,
    /// <summary>The target image shows another picture per state (the packaged "_up", "_down", "_disabled" art).</summary>
    SpriteSwap,
}

/// <summary>
/// Base of the pressable widgets: the interactable switch (combined with canvas groups), pointer
/// state, the press transition on a target graphic, and the keyboard focus (Tab moves it, Enter
/// or Space presses the focused widget, see <see cref="FocusScope"/>).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler
{
    private Color currentTint = Color.White, fadeFrom = Color.White, fadeTo = Color.White;
    private float fadeElapsed;
    private float currentScale = 1;
    private bool scaled, swapped;

    /// <summary>Whether the widget reacts; canvas groups above can also forbid it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by transitions; the node's own image when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The press feedback.</summary>
    public Transition Transition { get; set; } = Transition.ColorTint;

    /// <summary>Tint at rest.</summary>
    public Color NormalTint { get; set; } = Color.White;

    /// <summary>Tint under the pointer.</summary>
    public Color HighlightedTint { get; set; } = new(0.96f, 0.96f, 0.96f);

    /// <summary>Tint while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.8f, 0.8f, 0.8f, 0.5f);

    /// <summary>Seconds a tint change takes.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>Scale while pressed, with <see cref="Transition.ColorTintAndScale"/>.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>
    /// With <see cref="Transition.SpriteSwap"/>: the picture under the pointer; the picture at
    /// rest (the target image's own sprite) when null.
    /// </summary>
    public Sprite? HighlightedSprite { get; set; }

    /// <summary>With <see cref="Transition.SpriteSwap"/>: the picture while pressed; the one at rest when null.</summary>
    public Sprite? PressedSprite { get; set; }

    /// <summary>
    /// With <see cref="Transition.SpriteSwap"/>: the picture while not interactable. When null the
    /// picture at rest is shown in <see cref="DisabledTint"/>, so a disabled button never looks usable.
    /// </summary>
    public Sprite? DisabledSprite { get; set; }

    /// <summary>
    /// Place in the keyboard order of its focus scope: widgets with a positive index come first,
    /// lowest first; those at 0 (the default) follow in reading order; a negative index keeps the
    /// widget out of Tab's way (code can still focus it).
    /// </summary>
    public int TabIndex { get; set; }

    /// <summary>True while a press on this widget is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True while the pointer is over the widget.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>True while the widget holds the keyboard focus.</summary>
    public bool HasFocus => NodeOrNull?.Stage?.Input.Selected == this;

    /// <summary>Interactable, running, and allowed by every canvas group above.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    /// <summary>Pressed from the keyboard (Enter or Space while focused); buttons click, toggles flip.</summary>
    public virtual void OnSubmit() { }

    /// <inheritdoc/>
    public virtual void OnSelect() { }

    /// <inheritdoc/>
    public virtual void OnDeselect() { }

    /// <inheritdoc/>
    protected override void OnCreate() => TargetGraphic ??= Node.GetComponent<Image>();

    /// <inheritdoc/>
    protected override void OnEnable() => ApplyTransition(instant: true);

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        ApplyTransition(instant: true);
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate() => ApplyTransition(instant: false);

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEvent e) { if (e.Button == PointerButton.Left) IsPressed = true; }

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEvent e) => IsPressed = false;

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEvent e) => IsHovered = true;

    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEvent e) => IsHovered = false;

    /// <summary>Where a failing listener of this widget's events is reported: the stage's log, or the caller when off stage.</summary>
    private protected Action<Exception>? Report =>
        NodeOrNull is { Stage: { } stage } node ? e => stage.ReportException(e, $"{GetType().Name} listener on {node.Path}") : null;

    private void ApplyTransition(bool instant)
    {
        if (swapped && Transition != Transition.SpriteSwap) ClearSwap();
        if (Transition == Transition.None || TargetGraphic is null) return;
        if (Transition == Transition.SpriteSwap) { SwapSprite(); return; }
        var target = !IsInteractable() ? DisabledTint
            : IsPressed && IsHovered ? PressedTint
            : IsHovered ? HighlightedTint
            : NormalTint;
        // Real time: a press answers at the same speed whatever the game speed.
        var dt = instant || !Node.ActiveInHierarchy ? 1 : Stage.Clock.RealDelta;
        if (target != fadeTo) { fadeFrom = currentTint; fadeTo = target; fadeElapsed = 0; }
        fadeElapsed += dt;
        var t = FadeDuration <= 0 ? 1 : Math.Clamp(fadeElapsed / FadeDuration, 0, 1);
        currentTint = Color.Lerp(fadeFrom, fadeTo, t);
        TargetGraphic.StateTint = currentTint;
        if (Transition != Transition.ColorTintAndScale) return;
        var targetScale = IsPressed && IsHovered && IsInteractable() ? PressedScale : 1;
        var step = FadeDuration <= 0 ? 1 : Math.Clamp(dt / FadeDuration, 0, 1);
        var next = MathF.Abs(targetScale - currentScale) < 0.001f ? targetScale : currentScale + (targetScale - currentScale) * step;
        if (next == currentScale && !scaled) return;
        var s = Node.LocalScale;
        // Only the factor this widget added is replaced, so scale tweens on the node survive.
        Node.LocalScale = new System.Numerics.Vector3(s.X / currentScale * next, s.Y / currentScale * next, s.Z);
        currentScale = next;
        scaled = next != 1;
    }

    // Pictures change at once, as pressed art does on every device; the image's own sprite stays
    // the picture at rest so code that sets it keeps working.
    private void SwapSprite()
    {
        if (TargetGraphic is not Image image) return;
        var interactable = IsInteractable();
        image.OverrideSprite = !interactable ? DisabledSprite
            : IsPressed && IsHovered ? PressedSprite
            : IsHovered ? HighlightedSprite
            : null;
        image.StateTint = !interactable && DisabledSprite is null ? DisabledTint : Color.White;
        swapped = true;
    }

    private void ClearSwap()
    {
        if (TargetGraphic is Image image) image.OverrideSprite = null;
        swapped = false;
    }
}
