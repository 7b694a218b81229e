using System.Diagnostics;
using Velmora.Client.Platform;
using Velmora.Engine.Services;

namespace Velmora.Desktop;

/// <summary>
/// The desktop's notification area through the freedesktop notify-send command, asked only while the game's
/// window is not focused: a player who looks at the game needs no notification.
/// </summary>
public sealed class DesktopNotifications(Func<bool> windowIsFocused, ILog log) : IDesktopNotifications
{
    private bool missingReported;

    public bool WindowIsFocused => windowIsFocused();

    public void Show(string title, string body)
    {
        if (WindowIsFocused) return;
        // an argument list, never a shell line: the texts come from the service and from other players
        var start = new ProcessStartInfo("notify-send") { UseShellExecute = false, RedirectStandardError = true };
        start.ArgumentList.Add("--app-name=Velmora");
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(title);
        start.ArgumentList.Add(body);
        try
        {
            using var process = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            if (missingReported) return;
            missingReported = true;
            log.Warning("DesktopNotifications: notify-send is not installed; notifications stay in the game");
        }
    }
}
