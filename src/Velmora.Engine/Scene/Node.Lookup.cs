namespace Velmora.Engine.Scene;

public sealed partial class Node
{
    /// <summary>
    /// The node at a relative path of child names ("Position/PosTxt"), active or not, or null. An
    /// empty path is this node; ".." steps up to the parent.
    /// </summary>
    public Node? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == "..") { node = node.parent; if (node is null) return null; continue; }
            Node? next = null;
            foreach (var c in node.children)
                if (c.name == part) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Like <see cref="Find"/> but fails with the missing part named.</summary>
    public Node Require(string path) =>
        Find(path) ?? throw new KeyNotFoundException($"No node \"{path}\" under {Path}.");

    /// <summary>The first descendant (depth-first, this node excluded) with the name, active or not.</summary>
    public Node? FindDescendant(string descendantName)
    {
        foreach (var c in children)
        {
            if (c.name == descendantName) return c;
            var d = c.FindDescendant(descendantName);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>The child at <paramref name="index"/>.</summary>
    public Node GetChild(int index) => children[index];

    /// <summary>Number of children.</summary>
    public int ChildCount => children.Count;

    /// <summary>True when <paramref name="ancestor"/> is this node or above it.</summary>
    public bool IsSelfOrDescendantOf(Node ancestor)
    {
        for (var n = this; n is not null; n = n.parent)
            if (n == ancestor) return true;
        return false;
    }
}
