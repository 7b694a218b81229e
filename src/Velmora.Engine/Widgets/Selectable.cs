using Velmora.Engine.Drawing;
using Velmora.Engine.Input;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Widgets;

/// <summary>How a widget shows that it is pressed, hovered or disabled.</summary>
public enum Transition { None, ColorTint, ColorTintAndScale }

/// <summary>
/// Base of the pressable widgets: the interactable switch (combined with canvas groups), pointer
/// state and the press transition on a target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Color currentTint = Color.White, fadeFrom = Color.White, fadeTo = Color.White;
    private float fadeElapsed;
    private float currentScale = 1;
    private bool scaled;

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

    /// <summary>True while a press on this widget is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True while the pointer is over the widget.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>Interactable, running, and allowed by every canvas group above.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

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

    public virtual void OnPointerDown(PointerEvent e) { if (e.Button == PointerButton.Left) IsPressed = true; }

    public virtual void OnPointerUp(PointerEvent e) => IsPressed = false;

    public virtual void OnPointerEnter(PointerEvent e) => IsHovered = true;

    public virtual void OnPointerExit(PointerEvent e) => IsHovered = false;

    private void ApplyTransition(bool instant)
    {
        if (Transition == Transition.None || TargetGraphic is null) return;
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
}
