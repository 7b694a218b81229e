using System.Diagnostics;

namespace Velmora.Client.Platform;

/// <summary>
/// The desktop's default browser: "xdg-open" on Linux, "open" on macOS, the shell's URL handler on
/// Windows. The address goes as one argument, never through a command line a shell would read.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    public void Open(Uri address)
    {
        // only web pages: a file: or custom-scheme address would make the opener start a program
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("The browser opens only http and https addresses", nameof(address));

        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
            start = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(address.AbsoluteUri);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("No browser was started for " + address.GetLeftPart(UriPartial.Path));
    }
}
