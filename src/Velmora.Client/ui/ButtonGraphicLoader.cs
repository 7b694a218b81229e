using System.Numerics;
using Velmora.Engine.Drawing;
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
    private Sprite? upSprite, pressedSprite, disabledSprite;

    public bool moveContentDownWhenPressed { get; set; }

    public bool pressed { get; private set; }

    public bool inside { get; private set; }

    public bool lastState { get; private set; }

    /// <summary>The picture shown while pressed.</summary>
    public Sprite? PressedSprite => pressedSprite;

    /// <summary>The picture shown while not interactable.</summary>
    public Sprite? DisabledSprite => disabledSprite;

    public override void Start()
    {
        if (started) return;
        button = GetComponent<Selectable>();
        // the pictures show the states, so the button's own tint would only darken them twice
        if (button is not null) button.Transition = Transition.None;
        base.Start();
    }

    // The state pictures follow the resting one, also when a screen switches the button's file name.
    protected override void OnPictureLoaded()
    {
        upSprite = image!.Sprite;
        pressedSprite = LoadSprite(fileName.Replace("_up", "_down", StringComparison.Ordinal));
        disabledSprite = LoadSprite(fileName.Replace("_up", "_disabled", StringComparison.Ordinal));
        ShowState();
    }

    protected override void OnLateUpdate() => ShowState();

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
        ShowState();
    }

    private void ShowState()
    {
        if (image is null || button is null) return;
        var shown = !button.IsInteractable() ? disabledSprite ?? upSprite
            : button.IsPressed && button.IsHovered ? pressedSprite ?? upSprite
            : upSprite;
        if (!ReferenceEquals(image.Sprite, shown)) image.Sprite = shown;
    }
}
