namespace Velmora.Client.Platform;

/// <summary>
/// The desktop's notification area. The desktop host implements it with its window; tests record what
/// would have been shown.
/// </summary>
public interface IDesktopNotifications
{
    /// <summary>True while the game's window has the focus: the player sees the game, no notification is needed.</summary>
    bool WindowIsFocused { get; }

    void Show(string title, string body);
}

/// <summary>For a host without a notification area: the player is taken to be looking at the game.</summary>
public sealed class NoDesktopNotifications : IDesktopNotifications
{
    public bool WindowIsFocused => true;

    public void Show(string title, string body) { }
}
