using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Input;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Ui;

/// <summary>Moves a button's text while the finger is down on it, so the label follows the pressed picture.</summary>
public sealed class TextButtonMover : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Selectable? control;
    private Node? text;
    private Vector2 rest;

    /// <summary>How far the text moves up while pressed; a negative value moves it down.</summary>
    public float pressPositionOffsetY { get; set; }

    public bool isPressed { get; private set; }

    protected override void OnCreate()
    {
        control = GetComponent<Selectable>();
        text = Node.GetComponentInChildren<Label>(includeInactive: true)?.Node;
        if (text is not null) rest = text.AnchoredPosition;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!CanMove()) return;
        Offset();
        isPressed = true;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!CanMove()) return;
        Rest();
        isPressed = false;
    }

    public void OnPointerExit(PointerEvent e)
    {
        if (CanMove()) Rest();
    }

    public void OnPointerEnter(PointerEvent e)
    {
        if (CanMove() && isPressed) Offset();
    }

    private bool CanMove() => text is not null && (control is null || control.IsInteractable());

    private void Offset() => text!.AnchoredPosition = rest + new Vector2(0, pressPositionOffsetY);

    private void Rest() => text!.AnchoredPosition = rest;
}
