using Velmora.Engine.Input;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Ui;

/// <summary>The click sound of a pressable control: every primary-button click plays it, unless the control refuses input.</summary>
public sealed class ClickableBehaviour : Component, IPointerClickHandler
{
    private Selectable? selectable;

    protected override void OnCreate() => selectable = GetComponent<Selectable>();

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        if (selectable is not null && !selectable.IsInteractable()) return;
        SoundManager.instance.PlayClickSound();
    }
}
