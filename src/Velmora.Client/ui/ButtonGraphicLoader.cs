using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Ui;

/// <summary>
/// A graphic loader for buttons: the picture named "…_up" is the resting one, "…_down" shows while
/// pressed and "…_disabled" while the button is not interactable; with
/// <see cref="moveContentDownWhenPressed"/> the button's content sinks onto the pressed picture's
/// lower face while the finger is down on it.
/// </summary>
public sealed class ButtonGraphicLoader : GraphicLoader, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>How far the content sinks: the depth of the pictures' lip.</summary>
    public const float ContentMove = 9;

    private Selectable? button;

    public bool moveContentDownWhenPressed { get; set; }

    public bool pressed { get; private set; }

    public bool inside { get; private set; }

    public bool lastState { get; private set; }

    public override void Start()
    {
        if (started) return;
        button = GetComponent<Selectable>();
        // the pictures show the states, so the button swaps them instead of tinting its picture
        if (button is not null) button.Transition = Transition.SpriteSwap;
        base.Start();
    }

    // The state pictures follow the resting one, also when a screen switches the button's file name.
    protected override void OnPictureLoaded()
    {
        if (button is null) return;
        button.PressedSprite = LoadSprite(fileName.Replace("_up", "_down", StringComparison.Ordinal));
        button.DisabledSprite = LoadSprite(fileName.Replace("_up", "_disabled", StringComparison.Ordinal));
    }

    public void OnPointerDown(PointerEvent e)
    {
        pressed = button?.IsInteractable() ?? false;
        Track();
    }

    public void OnPointerUp(PointerEvent e)
    {
        pressed = false;
        Track();
    }

    public void OnPointerEnter(PointerEvent e)
    {
        inside = true;
        Track();
    }

    public void OnPointerExit(PointerEvent e)
    {
        inside = false;
        Track();
    }

    private void Track()
    {
        var state = pressed && inside;
        if (state != lastState && moveContentDownWhenPressed && button is not null)
        {
            var move = new Vector2(0, state ? -ContentMove : ContentMove);
            foreach (var child in button.Node.Children) child.AnchoredPosition += move;
        }
        lastState = state;
    }
}
