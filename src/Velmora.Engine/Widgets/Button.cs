using Velmora.Engine.Input;

namespace Velmora.Engine.Widgets;

/// <summary>A pressable control that raises <see cref="Clicked"/> on a tap that did not become a drag.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on every click while interactable.</summary>
    public event Action? Clicked;

    /// <summary>Clicks the button as a tap would (nothing happens when it is not interactable).</summary>
    public void Click()
    {
        if (IsInteractable()) Clicked?.Invoke();
    }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) Click();
    }
}
