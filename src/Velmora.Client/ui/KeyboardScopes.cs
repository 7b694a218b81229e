using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Ui;

/// <summary>
/// The one place where page and popup roots become keyboard focus scopes, so that Tab, Enter and
/// Escape act on what is on top: a window or popup over a page takes the keyboard while it is up
/// and hands the page back the control it had.
/// </summary>
internal static class KeyboardScopes
{
    /// <summary>A full page or window root.</summary>
    public static void MarkScreen(Node root) => Mark(root);

    /// <summary>A popup root.</summary>
    public static void MarkPopup(Node root) => Mark(root);

    // a layout may have given its root a scope with its theme's ring already
    private static void Mark(Node root) => root.GetOrAddComponent<FocusScope>();
}
