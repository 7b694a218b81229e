namespace Velmora.Engine.Layout;

/// <summary>
/// A component that sets rectangles during the layout pass, which runs top-down after the
/// frame's updates and before drawing. Controllers that size their own node run before those
/// that arrange children (<see cref="Order"/>).
/// </summary>
public interface ILayoutController
{
    /// <summary>Lower runs first on the same node: 0 sizes the node itself, 1 arranges its children.</summary>
    int Order { get; }

    /// <summary>Applies the layout.</summary>
    void ApplyLayout();
}

/// <summary>Something that knows the size it would like in a layout group.</summary>
public interface ILayoutSource
{
    /// <summary>The size wanted, in layout units.</summary>
    System.Numerics.Vector2 PreferredSize { get; }
}
