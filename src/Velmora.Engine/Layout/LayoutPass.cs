using Velmora.Engine.Scene;

namespace Velmora.Engine.Layout;

/// <summary>Runs every enabled <see cref="ILayoutController"/> of the active tree, parents before children.</summary>
internal static class LayoutPass
{
    public static void Run(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        var count = components.Count;
        if (count > 0)
        {
            for (var order = 0; order <= 1; order++)
                for (var i = 0; i < count && i < components.Count; i++)
                    if (components[i] is ILayoutController controller and Component { IsActiveAndEnabled: true } && controller.Order == order)
                        controller.ApplyLayout();
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Run(children[i]);
    }
}
