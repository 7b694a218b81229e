using Velmora.Client.Platform;

namespace Velmora.EndToEnd.Tests.Support;

/// <summary>The desktop's notification area as a test sees it: a focus it sets, and what would have been shown.</summary>
public sealed class RecordingDesktopNotifications : IDesktopNotifications
{
    public bool WindowIsFocused { get; set; }

    public List<(string title, string body)> Shown { get; } = [];

    public void Show(string title, string body) => Shown.Add((title, body));
}
