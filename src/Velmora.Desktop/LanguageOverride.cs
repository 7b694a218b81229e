using Velmora.Client.Platform;

namespace Velmora.Desktop;

/// <summary>The desktop device, speaking the language the command line asked for instead of the system's.</summary>
public sealed class LanguageOverride(IDeviceInfo device, string language) : IDeviceInfo
{
    public string Platform => device.Platform;
    public string Version => device.Version;
    public string Language => language;
}
