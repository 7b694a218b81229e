using Velmora.Engine.Input;

namespace Velmora.Engine.Widgets;

/// <summary>
/// A pressable control that runs its <see cref="onClick"/> listeners on a tap that did not become
/// a drag, and on Enter or Space while it has the keyboard focus.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click listeners; screens clear and rebind them when a button is reused.</summary>
    public UiEvent onClick { get; } = new();

    /// <summary>Raised on every click while interactable (the same list as <see cref="onClick"/>).</summary>
    public event Action? Clicked
    {
        add { if (value is not null) onClick.AddListener(value); }
        remove { if (value is not null) onClick.RemoveListener(value); }
    }

    /// <summary>Clicks the button as a tap would (nothing happens when it is not interactable).</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        onClick.Invoke(Report);
    }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) Click();
    }

    /// <inheritdoc/>
    public override void OnSubmit() => Click();
}
