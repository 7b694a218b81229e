using Velmora.Engine.Scene;

namespace Velmora.Client.Ui;

/// <summary>
/// The one place where page and popup roots become keyboard focus scopes, so that Tab, Enter and
/// Escape act on what is on top. Until the engine offers a focus scope, a root is only recorded as
/// such; the back key already reaches the top page or popup through <see cref="UIManager"/>.
/// </summary>
internal static class KeyboardScopes
{
    /// <summary>A full page or window root.</summary>
    public static void MarkScreen(Node root) => Mark(root);

    /// <summary>A popup root.</summary>
    public static void MarkPopup(Node root) => Mark(root);

    private static void Mark(Node root)
    {
        // The engine's focus scope component goes on here.
        _ = root;
    }
}
