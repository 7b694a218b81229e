using Velmora.Engine.Scene;

namespace Velmora.Engine.Layout;

/// <summary>
/// Runs the enabled <see cref="ILayoutController"/>s of the subtrees marked since the last pass,
/// parents before children, each subtree once. Controllers that move what an earlier subtree
/// depends on mark it again; those marks are taken in a further round, a few at most, so a
/// layout that keeps changing itself cannot hang the frame.
/// </summary>
internal static class LayoutPass
{
    private const int MaxRounds = 4;

    public static void Run(Stage stage)
    {
        var queue = stage.LayoutQueue;
        for (var round = 0; round < MaxRounds && queue.Count > 0; round++)
        {
            var roots = queue.ToArray();
            queue.Clear();
            var depths = new int[roots.Length];
            for (var i = 0; i < roots.Length; i++) { roots[i].layoutQueued = false; depths[i] = roots[i].Depth; }
            Array.Sort(depths, roots);
            var pass = ++stage.LayoutCounters.Passes;
            foreach (var root in roots)
                if (root.Stage == stage && !LaidOutAbove(root, pass)) Visit(stage, root, pass);
        }
    }

    private static bool LaidOutAbove(Node node, long pass)
    {
        for (var p = node.Parent; p is not null; p = p.Parent)
            if (p.laidOutInPass == pass) return true;
        return false;
    }

    private static void Visit(Stage stage, Node node, long pass)
    {
        if (!node.ActiveInHierarchy) return;
        node.laidOutInPass = pass;
        stage.LayoutCounters.NodesLaidOut++;
        var components = node.Components;
        if (components.Count > 0)
        {
            var outer = stage.LayoutRunning;
            stage.LayoutRunning = node;
            try
            {
                for (var order = 0; order <= 1; order++)
                    for (var i = 0; i < components.Count; i++)
                        if (components[i] is ILayoutController controller and Component { IsActiveAndEnabled: true } && controller.Order == order)
                        {
                            stage.LayoutCounters.ControllersRun++;
                            controller.ApplyLayout();
                        }
            }
            finally { stage.LayoutRunning = outer; }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Visit(stage, children[i], pass);
    }
}
