using System.Globalization;
using System.Reflection;

namespace Velmora.Client.Platform;

/// <summary>The desktop's platform name, the client assembly's version and the user's UI language.</summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    public string Platform =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    public string Version { get; } =
        typeof(DesktopDeviceInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            .Split('+')[0] ?? "0.0.0";

    public string Language => Normalise(CultureInfo.CurrentUICulture.TwoLetterISOLanguageName);

    /// <summary>A two-letter lower-case code; the invariant culture ("iv") counts as English.</summary>
    public static string Normalise(string language)
    {
        var code = language.Trim().ToLowerInvariant();
        return code.Length == 2 && code != "iv" ? code : "en";
    }
}
