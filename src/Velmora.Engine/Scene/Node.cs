namespace Velmora.Engine.Scene;

/// <summary>
/// One element of the retained scene: a name, a parent, ordered children (sibling order is drawing
/// order: later siblings draw above earlier ones), an active flag and a rectangle (see the layout
/// members). Behaviour lives in <see cref="Component"/>s.
/// </summary>
public sealed partial class Node
{
    private readonly List<Node> children = [];
    private Node? parent;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private string name;

    /// <summary>Creates a detached, active node.</summary>
    public Node(string name = "Node")
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        InitLayout();
    }

    /// <summary>The node's name, used by path lookups.</summary>
    public string Name
    {
        get => name;
        set => name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The parent, or null for the stage root and detached nodes.</summary>
    public Node? Parent => parent;

    /// <summary>The children in drawing order.</summary>
    public IReadOnlyList<Node> Children => children;

    /// <summary>The stage this node is on, or null while detached.</summary>
    public Stage? Stage { get; private set; }

    /// <summary>True once <see cref="Destroy"/> has run.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, every ancestor active, and on a stage.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>"Parent/Child/Grandchild" from the stage root (the root's own name left out).</summary>
    public string Path
    {
        get
        {
            if (parent is null) return name;
            var names = new Stack<string>();
            for (var n = this; n.parent is not null; n = n.parent) names.Push(n.name);
            return string.Join('/', names);
        }
    }

    /// <summary>Position among the siblings; setting it moves the node in the drawing order.</summary>
    public int SiblingIndex
    {
        get => parent?.children.IndexOf(this) ?? 0;
        set
        {
            if (parent is null) return;
            var list = parent.children;
            var index = Math.Clamp(value, 0, list.Count - 1);
            var current = list.IndexOf(this);
            if (current == index) return;
            list.RemoveAt(current);
            list.Insert(index, this);
            parent.MarkLayoutArranged();
        }
    }

    /// <summary>Moves the node to the end of its siblings: drawn above them, hit first.</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Moves the node to the start of its siblings: drawn below them.</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Switches the node on or off; components below it are enabled or disabled accordingly.</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        PropagateActive();
        MarkLayoutResized();
    }

    /// <summary>Appends <paramref name="newChildren"/> (detaching them from any other parent) and returns this node.</summary>
    public Node Add(params Node[] newChildren)
    {
        foreach (var c in newChildren) c.SetParent(this);
        return this;
    }

    /// <summary>Appends a new child named <paramref name="childName"/> and returns the child.</summary>
    public Node AddChild(string childName)
    {
        var child = new Node(childName);
        child.SetParent(this);
        return child;
    }

    /// <summary>
    /// Moves the node under <paramref name="newParent"/> at <paramref name="index"/> (end when
    /// negative), or detaches it when <paramref name="newParent"/> is null. Layout values stay as
    /// they are, so the node keeps its anchoring relative to the new parent.
    /// </summary>
    public void SetParent(Node? newParent, int index = -1)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{name} has been destroyed.");
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"{name} cannot become a child of its own descendant.");
        var oldParent = parent;
        oldParent?.children.Remove(this);
        oldParent?.MarkLayoutArranged();
        parent = newParent;
        if (newParent is not null)
        {
            if (index < 0 || index > newParent.children.Count) newParent.children.Add(this);
            else newParent.children.Insert(index, this);
        }
        SetStageRecursive(newParent?.Stage);
        PropagateActive();
        MarkRectStale();
        MarkLayoutResized();
    }

    /// <summary>
    /// Moves the node under <paramref name="newParent"/> keeping where it is in the world (its
    /// anchored position is recomputed), the way gems fly from one panel into another.
    /// </summary>
    public void SetParentKeepingWorldPosition(Node newParent)
    {
        var world = WorldPosition;
        SetParent(newParent);
        WorldPosition = world;
    }

    /// <summary>Destroys the node, its components and its whole subtree, and detaches it.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        DestroyRecursive();
        parent?.children.Remove(this);
        parent?.MarkLayoutArranged();
        parent = null;
        SetStageRecursive(null);
        MarkRectStale();
    }

    /// <summary>Destroys every child.</summary>
    public void DestroyChildren()
    {
        foreach (var c in children.ToArray()) c.Destroy();
    }

    private void DestroyRecursive()
    {
        foreach (var c in children.ToArray()) c.DestroyRecursive();
        foreach (var component in components.ToArray())
        {
            if (component.IsActiveAndEnabled) { component.RunDisable(); Stage?.Unregister(component); }
            component.RunDestroy();
        }
        components.Clear();
        activeInHierarchy = false;
        IsDestroyed = true;
    }

    internal void MakeStageRoot(Stage stage)
    {
        SetStageRecursive(stage);
        PropagateActive();
        MarkLayoutResized();
    }

    private void SetStageRecursive(Stage? stage)
    {
        if (Stage == stage) return;
        Stage = stage;
        foreach (var c in children) c.SetStageRecursive(stage);
    }

    private bool ComputeActiveInHierarchy() =>
        activeSelf && !IsDestroyed && Stage is not null && (parent is null ? Stage.Root == this : parent.activeInHierarchy);

    // Walks down from here bringing every component in line with its node's new state. States are
    // re-read at every step because a callback may switch nodes on or off while this runs.
    private void PropagateActive()
    {
        var now = ComputeActiveInHierarchy();
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        foreach (var component in components.ToArray()) RefreshLiveState(component);
        foreach (var child in children.ToArray())
            if (child.parent == this) child.PropagateActive();
    }

    /// <summary>Depth-first visit of this node and its descendants, active or not.</summary>
    public IEnumerable<Node> DescendantsAndSelf()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.DescendantsAndSelf()) yield return d;
    }

    /// <inheritdoc/>
    public override string ToString() => Path;
}
