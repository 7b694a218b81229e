using Velmora.Engine.Input;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Widgets;

/// <summary>
/// Marks a screen or popup root whose controls the keyboard moves through. Of all running scopes
/// the one drawn on top owns the keyboard, so a popup over a screen captures Tab, Enter and
/// Space; when it closes, the screen below gets back the control that had the focus.
/// Without any scope on the stage the whole canvas is one scope.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The ring's look while a control of this scope has the focus; the stage's when null.</summary>
    public FocusRingStyle? Ring { get; set; }

    /// <summary>The control that had the focus when the scope last lost the keyboard to another one.</summary>
    internal Selectable? Remembered { get; set; }

    /// <inheritdoc/>
    protected override void OnEnable() => Stage.Input.Keyboard.Register(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Node.Stage?.Input.Keyboard.Unregister(this);
}
