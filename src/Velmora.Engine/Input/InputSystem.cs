using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Input;

/// <summary>
/// Turns the host's raw pointer, wheel, key and text input into widget events. Hosts queue raw
/// input at any time; it is processed at the start of the next frame, after layout, so handlers
/// see the tree as it was drawn. One pointer (the mouse, or a touch) is tracked.
/// </summary>
public sealed class InputSystem
{
    private readonly Stage stage;
    private readonly Queue<Action> raw = new();
    private readonly PointerEvent pointer;
    private readonly List<Node> hovered = [];
    private ISelectHandler? selected;
    private bool pressed;

    internal InputSystem(Stage stage)
    {
        this.stage = stage;
        pointer = new PointerEvent(stage);
    }

    /// <summary>Distance in screen pixels a pressed pointer travels before the gesture is a drag (and no longer a click).</summary>
    public float DragThreshold { get; set; } = 10;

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

    /// <summary>Queues a key release (the back key acts on release).</summary>
    public void KeyReleased(Key key, KeyModifiers modifiers = KeyModifiers.None) => raw.Enqueue(() => KeyUp(key, modifiers));

    /// <summary>Queues typed text.</summary>
    public void TextEntered(string text) => raw.Enqueue(() => Text(text));

    /// <summary>The topmost graphic under a screen point (for tests and tools).</summary>
    public Graphic? HitTest(Vector2 screen) => HitTester.TopmostAt(stage, screen);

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
    }

    private void Move(Vector2 screen)
    {
        pointer.Delta = screen - pointer.Position;
        pointer.Position = screen;
        UpdateHover();
        if (!pressed) return;
        if (!pointer.Dragging && Vector2.Distance(pointer.Position, pointer.PressPosition) >= DragThreshold)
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

        var selectNode = HitTester.HandlerNode<ISelectHandler>(hit);
        Select(selectNode?.Components.OfType<ISelectHandler>().FirstOrDefault(s => s is Component { IsActiveAndEnabled: true }));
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
        if (selected is IKeyHandler handler and Component { IsActiveAndEnabled: true })
            handler.OnKey(new KeyEvent(key, modifiers));
    }

    private void KeyUp(Key key, KeyModifiers modifiers)
    {
        Modifiers = modifiers;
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
