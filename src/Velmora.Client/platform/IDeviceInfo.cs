namespace Velmora.Client.Platform;

/// <summary>What the device says about itself.</summary>
public interface IDeviceInfo
{
    /// <summary>The running platform as the engine's platform enumeration spells it ("Android", "IPhonePlayer", "LinuxPlayer", ...).</summary>
    string Platform { get; }

    /// <summary>The application's version string.</summary>
    string Version { get; }

    /// <summary>The device language as a lower-case two-letter code.</summary>
    string Language { get; }
}
