namespace Velmora.Engine.Services.Audio;

/// <summary>
/// The sound output: loads clips from the packaged resources and hands out channels. A machine
/// without sound gets a silent device that behaves the same in every other respect.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for a silent device (no sound card, or sound switched off).</summary>
    bool IsAudible { get; }

    /// <summary>The clip at a resource path without extension (.ogg or .wav); null when missing or unreadable.</summary>
    AudioClip? LoadClip(string path);

    /// <summary>A new channel named <paramref name="name"/>.</summary>
    IAudioChannel CreateChannel(string name);
}
