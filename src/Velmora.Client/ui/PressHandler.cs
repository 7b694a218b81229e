using Velmora.Engine.Input;
using Velmora.Engine.Scene;

namespace Velmora.Client.Ui;

/// <summary>Tells of the press itself, before any click, for controls that react as the finger lands.</summary>
public sealed class PressHandler : Component, IPointerDownHandler
{
    public event Action? OnPress;

    public void OnPointerDown(PointerEvent e) => OnPress?.Invoke();
}
