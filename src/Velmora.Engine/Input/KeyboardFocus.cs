using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Engine.Input;

/// <summary>
/// The keyboard's walk over the controls of the focus scope on top: which controls Tab reaches
/// and in what order, and which scope owns the keyboard as popups come and go.
/// </summary>
internal sealed class KeyboardFocus(Stage stage, InputSystem input)
{
    private const float Invisible = 1f / 512;
    private readonly List<FocusScope> scopes = [];
    private FocusScope? owner;

    public void Register(FocusScope scope)
    {
        if (!scopes.Contains(scope)) scopes.Add(scope);
    }

    public void Unregister(FocusScope scope) => scopes.Remove(scope);

    /// <summary>
    /// The running scope drawn last that takes input, or null when there is none (the canvas is the scope
    /// then). A window fading out after it was answered refuses input: the keyboard is back with the page
    /// below at once, so a player who types straight on loses no keys.
    /// </summary>
    public FocusScope? Owner()
    {
        FocusScope? top = null;
        int[]? topPath = null;
        foreach (var scope in scopes)
        {
            if (!scope.IsActiveAndEnabled || !CanvasGroup.AllowsInteraction(scope.Node)) continue;
            var path = DrawingPath(scope.Node);
            if (topPath is null || ComparePaths(path, topPath) > 0) { top = scope; topPath = path; }
        }
        return top;
    }

    public Node OwnerRoot => Owner()?.Node ?? stage.Root;

    public bool InOwnerScope(Node node) => node.IsSelfOrDescendantOf(OwnerRoot);

    /// <summary>The control the ring is drawn around now, with the ring's look.</summary>
    public (Selectable Control, FocusRingStyle Style)? Ring()
    {
        if (!input.FocusVisible || input.Selected is not Selectable s || !s.IsInteractable()) return null;
        var scope = Owner();
        if (!s.Node.IsSelfOrDescendantOf(scope?.Node ?? stage.Root)) return null;
        return (s, scope?.Ring ?? input.FocusRing);
    }

    /// <summary>Every control Tab reaches in the scope on top, in keyboard order.</summary>
    public List<Selectable> Order()
    {
        var root = OwnerRoot;
        var found = new List<(Selectable Control, RectF Bounds)>();
        Collect(root, found);
        return Arrange(found);
    }

    /// <summary>Moves the focus to the next (or previous) control, wrapping round; false when it could not move.</summary>
    public bool Move(bool backwards)
    {
        var order = Order();
        if (order.Count == 0) return false;
        var current = input.Selected as Selectable;
        var index = current is null ? -1 : order.IndexOf(current);
        var next = index < 0
            ? order[backwards ? ^1 : 0]
            : order[(index + (backwards ? order.Count - 1 : 1)) % order.Count];
        if (next == current) return false;
        input.Select(next);
        return true;
    }

    /// <summary>Presses the focused control as Enter or Space does; false when there is none to press.</summary>
    public bool Submit()
    {
        if (input.Selected is not Selectable s || !s.IsInteractable() || !InOwnerScope(s.Node)) return false;
        s.OnSubmit();
        return true;
    }

    /// <summary>
    /// Gives <paramref name="node"/>'s control (or the first one below it in keyboard order) the
    /// focus. A control under a scope that does not own the keyboard now is remembered there and
    /// gets the focus when that scope is on top again.
    /// </summary>
    public bool Focus(Node node)
    {
        var control = node.GetComponent<Selectable>() is { IsActiveAndEnabled: true } own ? own : FirstBelow(node);
        if (control is null) return false;
        if (!InOwnerScope(control.Node))
        {
            var home = control.Node.GetComponentInParent<FocusScope>();
            if (home is not null) home.Remembered = control;
            return false;
        }
        input.Select(control);
        return true;
    }

    /// <summary>
    /// Once per frame: when another scope comes on top, the old one keeps its focused control for
    /// later and the new one gets back the control it had.
    /// </summary>
    public void Refresh()
    {
        if (scopes.Count == 0 && owner is null) return;
        var current = Owner();
        if (current == owner) return;
        var previous = owner;
        owner = current;
        var focused = input.Selected as Component;
        if (previous is { IsDestroyed: false } && focused is Selectable s && s.Node.IsSelfOrDescendantOf(previous.Node))
            previous.Remembered = s;
        if (focused is not null && !focused.Node.IsSelfOrDescendantOf(current?.Node ?? stage.Root)) input.Select(null);
        if (current?.Remembered is { } back)
        {
            current.Remembered = null;
            if (input.Selected is null && back is { IsActiveAndEnabled: true, IsDestroyed: false } && back.Node.IsSelfOrDescendantOf(current.Node))
                input.Select(back);
        }
    }

    // A screen asks for its first field as it opens, often while it still slides in or fades up
    // (not interactable, off screen), so only what the control itself says counts here.
    private static Selectable? FirstBelow(Node node)
    {
        var found = new List<(Selectable, RectF)>();
        CollectRunning(node, found);
        var order = Arrange(found);
        return order.Count > 0 ? order[0] : null;
    }

    private void Collect(Node node, List<(Selectable, RectF)> found)
    {
        if (!node.ActiveInHierarchy || CanvasGroup.EffectiveAlpha(node) <= Invisible) return;
        foreach (var c in node.Components)
            if (c is Selectable { TabIndex: >= 0 } s && s.IsInteractable() && !IsCovered(s)) found.Add((s, node.WorldBounds));
        foreach (var child in node.Children) Collect(child, found);
    }

    private static void CollectRunning(Node node, List<(Selectable, RectF)> found)
    {
        if (!node.ActiveInHierarchy) return;
        foreach (var c in node.Components)
            if (c is Selectable { TabIndex: >= 0, Interactable: true, IsActiveAndEnabled: true } s) found.Add((s, node.WorldBounds));
        foreach (var child in node.Children) CollectRunning(child, found);
    }

    // A control hidden under something opaque drawn above it (or clipped away) is as unreachable
    // for the keyboard as it is for a tap.
    private bool IsCovered(Selectable s)
    {
        var node = s.Node;
        var world = node.TransformPoint(node.Rect.Center);
        var hit = HitTester.TopmostAt(stage, stage.Screen.WorldToScreen(world));
        return hit is null || !hit.Node.IsSelfOrDescendantOf(node);
    }

    // Reading order: rows from the top, a control joining the row of the first one whose height
    // holds its centre; left to right inside a row. Positive tab indexes go first, lowest first.
    private static List<Selectable> Arrange(List<(Selectable Control, RectF Bounds)> found)
    {
        var byTop = found.OrderByDescending(f => f.Bounds.YMax).ThenBy(f => f.Bounds.X).ToList();
        var reading = new List<Selectable>(byTop.Count);
        var i = 0;
        while (i < byTop.Count)
        {
            var first = byTop[i].Bounds;
            var row = new List<(Selectable Control, RectF Bounds)>();
            while (i < byTop.Count && (row.Count == 0 || byTop[i].Bounds.Center.Y >= first.Y)) row.Add(byTop[i++]);
            reading.AddRange(row.OrderBy(r => r.Bounds.X).Select(r => r.Control));
        }
        return reading.Where(s => s.TabIndex > 0).OrderBy(s => s.TabIndex)
            .Concat(reading.Where(s => s.TabIndex == 0)).ToList();
    }

    private static int[] DrawingPath(Node node)
    {
        var path = new List<int>();
        for (var n = node; n.Parent is not null; n = n.Parent) path.Add(n.SiblingIndex);
        path.Reverse();
        return path.ToArray();
    }

    private static int ComparePaths(int[] a, int[] b)
    {
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Length.CompareTo(b.Length);
    }
}
