using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Engine.Input;

/// <summary>
/// Turns the host's raw pointer, wheel, key and text input into widget events. Hosts queue raw
/// input at any time; it is processed at the start of the next frame, after layout, so handlers
/// see the tree as it was drawn. One pointer (the mouse, or a touch) is tracked. The keyboard
/// moves a focus over the controls of the <see cref="FocusScope"/> on top: Tab and Shift+Tab walk
/// them, Enter or Space presses the focused one, Escape is the back key.
/// </summary>
public sealed class InputSystem
{
    private readonly Stage stage;
    private readonly Queue<Action> raw = new();
    private readonly PointerEvent pointer;
    private readonly List<Node> hovered = [];
    private ISelectHandler? selected;
    private ISelectHandler? spaceArmed;
    private bool pressed;

    internal InputSystem(Stage stage)
    {
        this.stage = stage;
        pointer = new PointerEvent(stage);
        Keyboard = new KeyboardFocus(stage, this);
    }

    /// <summary>
    /// Distance in points (1/96 inch) a pressed pointer travels before the gesture is a drag (and
    /// no longer a click); a finger's wobble is the same on a dense display as on a coarse one.
    /// </summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary><see cref="DragThreshold"/> in screen pixels at the display's density.</summary>
    public float DragThresholdPixels => DragThreshold * stage.Screen.Density / 96;

    /// <summary>
    /// True when the focus ring shows: after the keyboard moved the focus, until the next press
    /// of the pointer (a click focuses without a ring, as browsers do).
    /// </summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The ring's look where the focus scope on top does not set its own.</summary>
    public FocusRingStyle FocusRing { get; set; } = FocusRingStyle.Default;

    /// <summary>The node of the control holding the keyboard focus, or null.</summary>
    public Node? FocusedNode => selected is Component { IsDestroyed: false } c ? c.Node : null;

    internal KeyboardFocus Keyboard { get; }

    /// <summary>The clipboard input fields paste from.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Where the pointer is, in screen pixels.</summary>
    public Vector2 PointerPosition => pointer.Position;

    /// <summary>True while the pointer is pressed.</summary>
    public bool IsPointerDown => pressed;

    /// <summary>The widget holding the keyboard focus.</summary>
    public ISelectHandler? Selected => selected;

    /// <summary>Modifier keys held now.</summary>
    public KeyModifiers Modifiers { get; private set; }

    /// <summary>Queues a pointer move to <paramref name="screen"/> pixels.</summary>
    public void PointerMoved(Vector2 screen) => raw.Enqueue(() => Move(screen));

    /// <summary>Queues a press at <paramref name="screen"/> pixels.</summary>
    public void PointerPressed(Vector2 screen, PointerButton button = PointerButton.Left) => raw.Enqueue(() => { Move(screen); Press(button); });

    /// <summary>Queues a release at <paramref name="screen"/> pixels.</summary>
    public void PointerReleased(Vector2 screen, PointerButton button = PointerButton.Left) => raw.Enqueue(() => { Move(screen); Release(button); });

    /// <summary>Queues a wheel turn of <paramref name="notches"/> (positive away from the player) at <paramref name="screen"/>.</summary>
    public void Wheel(Vector2 screen, float notches) => raw.Enqueue(() => { Move(screen); Scroll(notches); });

    /// <summary>Queues a key press.</summary>
    public void KeyPressed(Key key, KeyModifiers modifiers = KeyModifiers.None) => raw.Enqueue(() => KeyDown(key, modifiers));

    /// <summary>
    /// Raised on the press of a key that the focused control did not use: the keys a page answers
    /// to by itself (F1 for a power-up, 1 for the first answer). A listener that acts sets
    /// <see cref="KeyEvent.Used"/>, and Tab, Enter and Space then do nothing more with that press.
    /// </summary>
    public event Action<KeyEvent>? UnusedKeyPressed;

    /// <summary>Queues a key release (the back key acts on release).</summary>
    public void KeyReleased(Key key, KeyModifiers modifiers = KeyModifiers.None) => raw.Enqueue(() => KeyUp(key, modifiers));

    /// <summary>Queues typed text.</summary>
    public void TextEntered(string text) => raw.Enqueue(() => Text(text));

    /// <summary>The topmost graphic under a screen point (for tests and tools).</summary>
    public Graphic? HitTest(Vector2 screen) => HitTester.TopmostAt(stage, screen);

    /// <summary>
    /// Gives the keyboard focus to the control on <paramref name="node"/>, or to the first one
    /// below it in keyboard order (a form's first field when its screen opens). A control in a
    /// scope under a popup gets it when the popup has gone. False when nothing took the focus now.
    /// </summary>
    public bool Focus(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Keyboard.Focus(node);
    }

    /// <summary>Moves the focus to the next control (the previous one with <paramref name="backwards"/>) as Tab does, and shows the ring.</summary>
    public bool MoveFocus(bool backwards = false)
    {
        FocusVisible = true;
        return Keyboard.Move(backwards);
    }

    /// <summary>The controls Tab walks through now, in order.</summary>
    public IReadOnlyList<Selectable> FocusOrder() => Keyboard.Order();

    /// <summary>Gives the keyboard focus to <paramref name="target"/> (null clears it).</summary>
    public void Select(ISelectHandler? target)
    {
        if (ReferenceEquals(selected, target)) return;
        var old = selected;
        selected = target;
        old?.OnDeselect();
        target?.OnSelect();
    }

    internal void Process()
    {
        var n = raw.Count;
        while (n-- > 0 && raw.TryDequeue(out var step))
        {
            try { step(); }
            catch (Exception e) { stage.ReportException(e, "Input"); }
        }
        if (selected is Component { IsActiveAndEnabled: false } or Component { IsDestroyed: true }) Select(null);
        Keyboard.Refresh();
    }

    private void Move(Vector2 screen)
    {
        pointer.Delta = screen - pointer.Position;
        pointer.Position = screen;
        UpdateHover();
        if (!pressed) return;
        if (!pointer.Dragging && Vector2.Distance(pointer.Position, pointer.PressPosition) >= DragThresholdPixels)
        {
            pointer.EligibleForClick = false;
            if (pointer.DragTarget is { } dragTarget)
            {
                pointer.Dragging = true;
                Send<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(pointer));
                // The drag takes the gesture over: the pressed widget is released without a click.
                if (pointer.PressTarget is { } press && press != dragTarget)
                {
                    Send<IPointerUpHandler>(press, h => h.OnPointerUp(pointer));
                    pointer.PressTarget = null;
                }
            }
        }
        if (pointer.Dragging && pointer.DragTarget is { } target && pointer.Delta != Vector2.Zero)
            Send<IDragHandler>(target, h => h.OnDrag(pointer));
    }

    private void Press(PointerButton button)
    {
        if (pressed) return;
        pressed = true;
        var hit = HitTester.TopmostAt(stage, pointer.Position)?.Node;
        pointer.Button = button;
        pointer.PressPosition = pointer.Position;
        pointer.Delta = Vector2.Zero;
        pointer.Dragging = false;
        pointer.EligibleForClick = true;
        pointer.PressTime = stage.Clock.RealTime;
        var downNode = HitTester.HandlerNode<IPointerDownHandler>(hit);
        var clickNode = HitTester.HandlerNode<IPointerClickHandler>(hit);
        // A widget that only clicks still owns the press, as it does in every toolkit.
        pointer.PressTarget = downNode ?? clickNode;
        if (downNode is not null) Send<IPointerDownHandler>(downNode, h => h.OnPointerDown(pointer));
        pointer.DragTarget = HitTester.HandlerNode<IDragHandler>(hit);
        if (pointer.DragTarget is { } drag) Send<IInitializeDragHandler>(drag, h => h.OnInitializeDrag(pointer));

        FocusVisible = false;
        var selectNode = HitTester.HandlerNode<ISelectHandler>(hit);
        var target = selectNode?.Components.OfType<ISelectHandler>().FirstOrDefault(s => s is Component { IsActiveAndEnabled: true });
        Select(target is Selectable control && !control.IsInteractable() ? null : target);
    }

    private void Release(PointerButton button)
    {
        if (!pressed || button != pointer.Button) return;
        pressed = false;
        var hit = HitTester.TopmostAt(stage, pointer.Position)?.Node;
        if (pointer.PressTarget is { } press)
        {
            Send<IPointerUpHandler>(press, h => h.OnPointerUp(pointer));
            if (pointer.EligibleForClick && HitTester.HandlerNode<IPointerClickHandler>(hit) == press)
                Send<IPointerClickHandler>(press, h => h.OnPointerClick(pointer));
        }
        if (pointer.Dragging && pointer.DragTarget is { } drag)
            Send<IEndDragHandler>(drag, h => h.OnEndDrag(pointer));
        pointer.Dragging = false;
        pointer.PressTarget = null;
        pointer.DragTarget = null;
        UpdateHover();
    }

    private void Scroll(float notches)
    {
        var hit = HitTester.TopmostAt(stage, pointer.Position)?.Node;
        var target = HitTester.HandlerNode<IScrollHandler>(hit);
        if (target is null) return;
        pointer.ScrollDelta = notches;
        Send<IScrollHandler>(target, h => h.OnScroll(pointer));
        pointer.ScrollDelta = 0;
    }

    private void KeyDown(Key key, KeyModifiers modifiers)
    {
        Modifiers = modifiers;
        var e = new KeyEvent(key, modifiers);
        if (selected is IKeyHandler handler and Component { IsActiveAndEnabled: true })
        {
            handler.OnKey(e);
            if (e.Used) return;
        }
        // the scope on top hears the press first (its page's own keys), then whoever listens to the whole stage
        Keyboard.Owner()?.RaiseKeyPressed(e);
        if (!e.Used) UnusedKeyPressed?.Invoke(e);
        if (e.Used || e.Control || modifiers.HasFlag(KeyModifiers.Alt)) return;
        switch (key)
        {
            case Key.Tab:
                MoveFocus(backwards: e.Shift);
                break;
            case Key.Enter:
                Keyboard.Submit();
                break;
            case Key.Space:
                // Space presses on release, as in browsers: the space typed by the same key has
                // gone by then, so a field the press opens does not start with it.
                spaceArmed = selected;
                break;
        }
    }

    private void KeyUp(Key key, KeyModifiers modifiers)
    {
        Modifiers = modifiers;
        if (key == Key.Space && spaceArmed is not null)
        {
            var armed = spaceArmed;
            spaceArmed = null;
            if (ReferenceEquals(armed, selected)) Keyboard.Submit();
        }
        if (key == Key.Escape) stage.RaiseBack();
    }

    private void Text(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (selected is ITextInputHandler handler and Component { IsActiveAndEnabled: true })
            handler.OnTextInput(text);
    }

    // Enter and exit go to every node on the way up from what is hovered, except the ones the
    // old and new chains share.
    private void UpdateHover()
    {
        var hit = HitTester.TopmostAt(stage, pointer.Position)?.Node;
        pointer.Hovered = hit;
        var chain = new List<Node>();
        for (var n = hit; n is not null; n = n.Parent) chain.Add(n);
        foreach (var old in hovered.ToArray())
            if (!chain.Contains(old) && !old.IsDestroyed) Send<IPointerExitHandler>(old, h => h.OnPointerExit(pointer));
        foreach (var node in chain.AsEnumerable().Reverse())
            if (!hovered.Contains(node)) Send<IPointerEnterHandler>(node, h => h.OnPointerEnter(pointer));
        hovered.Clear();
        hovered.AddRange(chain);
    }

    private void Send<T>(Node node, Action<T> action) where T : class
    {
        if (node.IsDestroyed) return;
        foreach (var c in node.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { action(handler); }
            catch (Exception e) { stage.ReportException(e, $"{typeof(T).Name} on {node.Path}"); }
        }
    }
}
