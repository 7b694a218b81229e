using Velmora.Engine.Scene;

namespace Velmora.Client.Ui;

/// <summary>
/// Lets the inactive children of its element run their creation once, at the element's own,
/// leaving them inactive: their components are ready before anything shows them.
/// </summary>
public sealed class AwakeChildren : Component
{
    protected override void OnCreate()
    {
        var sleeping = Node.Children.Where(child => !child.ActiveSelf).ToList();
        foreach (var child in sleeping) child.SetActive(true);
        foreach (var child in sleeping) child.SetActive(false);
    }
}
