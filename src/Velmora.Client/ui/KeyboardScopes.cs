using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Ui;

/// <summary>
/// Page and popup roots are keyboard focus scopes: of the running ones, the one drawn on top owns
/// Tab, Enter and Space, so a popup or the alert window captures the keyboard while it is up and
/// the page below gets its focus back afterwards. Escape, the back key, reaches the same thing on
/// top through <see cref="UIManager.OnBackPressed"/>.
/// </summary>
internal static class KeyboardScopes
{
    /// <summary>A full page or window root.</summary>
    public static void MarkScreen(Node root) => root.GetOrAddComponent<FocusScope>();

    /// <summary>A popup root.</summary>
    public static void MarkPopup(Node root) => root.GetOrAddComponent<FocusScope>();
}
