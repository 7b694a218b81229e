using Velmora.Client.Platform;
using Velmora.Engine.Services;

namespace Velmora.Client.Settings;

/// <summary>
/// The device as the game sees it: it speaks the interface language the player chose in the settings,
/// else its own. Everything that asks for the device's language (the dictionary's download, the language
/// the service is told) follows the setting this way.
/// </summary>
public sealed class ChosenLanguageDevice(IDeviceInfo device, IPreferences preferences) : IDeviceInfo
{
    public string Platform => device.Platform;

    public string Version => device.Version;

    public string Language => new PlayerSettings(preferences).Language is { Length: > 0 } chosen ? chosen : device.Language;
}
