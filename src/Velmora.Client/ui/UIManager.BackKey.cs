using Velmora.Engine.Scene;

namespace Velmora.Client.Ui;

public sealed partial class UIManager
{
    /// <summary>
    /// The back key acts on what is on top: the topmost shown popup hides, else the topmost page
    /// or open window gets <see cref="IHUD.OnBack"/>. A page still sliding takes no back key, as it
    /// takes no taps.
    /// </summary>
    public void OnBackPressed()
    {
        var children = Node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            if (TopmostShownPopup(child) is { } popup)
            {
                popup.OnBack();
                return;
            }
            var screen = child.GetComponent<IHUD>();
            if (screen is null || screen is WindowBehaviour { isOpen: false }) continue;
            if (!screen.IsSliding) screen.OnBack();
            return;
        }
    }

    // the last in drawing order is the one on top
    private static Popup? TopmostShownPopup(Node node)
    {
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (!children[i].ActiveInHierarchy) continue;
            if (TopmostShownPopup(children[i]) is { } inner) return inner;
        }
        return node.GetComponent<Popup>() is { IsShown: true } popup ? popup : null;
    }
}
