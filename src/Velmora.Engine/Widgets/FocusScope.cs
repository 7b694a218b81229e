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

    /// <summary>
    /// A key pressed while this scope owns the keyboard and the focused control (if any) did not
    /// use it: a screen's own shortcuts (a quiz's 1–4 answer keys). Set <see cref="KeyEvent.Used"/>
    /// to keep Tab, Enter or Space from doing what they do besides.
    /// </summary>
    public event Action<KeyEvent>? KeyPressed;

    internal void RaiseKeyPressed(KeyEvent e) => KeyPressed?.Invoke(e);

    /// <summary>The control that had the focus when the scope last lost the keyboard to another one.</summary>
    internal Selectable? Remembered { get; set; }

    /// <inheritdoc/>
    protected override void OnEnable() => Stage.Input.Keyboard.Register(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Node.Stage?.Input.Keyboard.Unregister(this);
}
