using Velmora.Engine.Layout;

namespace Velmora.Engine.Scene;

// Which parts of the tree the layout pass has to redo. A change marks the smallest subtree whose
// controllers can see it: a node's own subtree when its size or content changed, its parent's
// when only its place or its siblings changed, and from there upwards as long as the parent has
// a layout controller (groups read their children's preferred sizes, fitters their own).
public sealed partial class Node
{
    internal bool layoutQueued;
    internal long laidOutInPass;

    /// <summary>
    /// Has the next layout pass redo this node's layout: its controllers, those below it and those
    /// above that read its preferred size. Rectangle values, children, activity and components mark
    /// by themselves; content whose preferred size changed (a text, a picture) calls this.
    /// </summary>
    public void MarkLayoutDirty() => MarkLayoutResized();

    internal void MarkLayoutResized()
    {
        if (Stage is not { } stage) return;
        var running = stage.LayoutRunning;
        if (running is not null && running == parent)
        {
            // Sized by its parent's controller: the pass goes on to this subtree next. But a preferred
            // size that follows the size (wrapped text, a flexible grid, a group holding either) may
            // have changed with it, so the controllers that read it run once more, until it settles.
            if (!HasFixedPreferredSize) stage.QueueLayout(LayoutRootFrom(running));
            return;
        }
        // Sized by its own controller (a fitter): its subtree comes next, only those above may need it again.
        if (running == this) { parent?.MarkLayoutArranged(); return; }
        stage.QueueLayout(LayoutRootFrom(this));
    }

    internal void MarkLayoutArranged()
    {
        if (Stage is not { } stage || stage.LayoutRunning == this || !HasLayoutController) return;
        stage.QueueLayout(LayoutRootFrom(this));
    }

    internal bool HasLayoutController
    {
        get
        {
            for (var i = 0; i < components.Count; i++)
                if (components[i] is ILayoutController and Component { IsActiveAndEnabled: true }) return true;
            return false;
        }
    }

    private bool HasFixedPreferredSize =>
        GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, PreferredWidth: >= 0, PreferredHeight: >= 0 };

    internal int Depth
    {
        get
        {
            var depth = 0;
            for (var p = parent; p is not null; p = p.parent) depth++;
            return depth;
        }
    }

    private static Node LayoutRootFrom(Node node)
    {
        while (node.parent is { } p && p.HasLayoutController) node = p;
        return node;
    }
}
