using System.Runtime.CompilerServices;
using Velmora.Client.Settings;

namespace Velmora.Client;

// The player's comfort and accessibility settings, read from this profile's preferences.
public sealed partial class ClientSession
{
    private PlayerSettings? settings;

    /// <summary>This profile's settings; a change is written at once and applied by <see cref="SettingsEffects"/>.</summary>
    public PlayerSettings Settings => settings ??= new PlayerSettings(Platform.Preferences);

    // each animator's own timings before reduced motion shortened them (Motion.Pace)
    internal readonly ConditionalWeakTable<object, Dictionary<string, float>> motionBases = new();

    /// <summary>The settings page, once built.</summary>
    internal SettingsScreen? settingsScreen;
}
