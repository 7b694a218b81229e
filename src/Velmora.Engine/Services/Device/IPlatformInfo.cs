namespace Velmora.Engine.Services.Device;

/// <summary>What the device says about itself: its language, platform and the game's version.</summary>
public interface IPlatformInfo
{
    /// <summary>The device language as a lower-case two-letter code ("de"); "en" when unknown.</summary>
    string Language { get; }

    /// <summary>The running platform as the engine names it ("LinuxPlayer", "WindowsPlayer", "OSXPlayer").</summary>
    string Platform { get; }

    /// <summary>The application's version ("1.4.0").</summary>
    string Version { get; }
}
