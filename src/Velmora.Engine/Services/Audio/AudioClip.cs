namespace Velmora.Engine.Services.Audio;

/// <summary>A loaded sound, by its resource path ("Sounds/33"); the device keeps the samples.</summary>
public sealed class AudioClip
{
    /// <summary>Wraps the device's own sound object.</summary>
    public AudioClip(string name, TimeSpan length, object? deviceSound = null)
    {
        Name = name;
        Length = length;
        DeviceSound = deviceSound;
    }

    /// <summary>The resource path the clip was loaded from.</summary>
    public string Name { get; }

    /// <summary>How long the clip plays (zero when the device does not know).</summary>
    public TimeSpan Length { get; }

    /// <summary>The device's sound object (a MonoGame sound effect, say); null for silent devices.</summary>
    public object? DeviceSound { get; }

    /// <inheritdoc />
    public override string ToString() => Name;
}
