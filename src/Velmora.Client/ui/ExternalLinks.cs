using System.Diagnostics;

namespace Velmora.Client.Ui;

/// <summary>
/// Opens web addresses in the system browser. The address comes from downloaded texts, so only
/// absolute http and https addresses are opened, and they are handed to the opener as one
/// argument, never through a shell: a text cannot become a command or a local file.
/// </summary>
public static class ExternalLinks
{
    /// <summary>The address as a web address, or null when it is anything else.</summary>
    public static Uri? AsWebAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)) return null;
        return uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp ? uri : null;
    }

    /// <summary>Asks the desktop to open <paramref name="address"/> in the browser.</summary>
    public static void OpenInBrowser(Uri address)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        using var _ = Process.Start(start);
    }
}
