using Velmora.Engine.Services.Audio;

namespace Velmora.Client.Ui;

/// <summary>
/// A channel played at a share of its volume: the fades and cross-fades keep tweening the volume from
/// 0 to 1 as they always did, and the player's loudness setting scales what the device hears.
/// </summary>
public sealed class GainChannel(IAudioChannel channel) : IAudioChannel
{
    private float volume = channel.Volume;
    private float gain = 1;

    /// <summary>The share of <see cref="Volume"/> the device plays, 0 to 1.</summary>
    public float Gain
    {
        get => gain;
        set
        {
            gain = Math.Clamp(value, 0, 1);
            channel.Volume = volume * gain;
        }
    }

    /// <summary>The channel the device plays.</summary>
    public IAudioChannel Inner => channel;

    public string Name => channel.Name;

    public AudioClip? Clip { get => channel.Clip; set => channel.Clip = value; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = value;
            channel.Volume = value * gain;
        }
    }

    public bool Mute { get => channel.Mute; set => channel.Mute = value; }

    public bool Loop { get => channel.Loop; set => channel.Loop = value; }

    public bool IsPlaying => channel.IsPlaying;

    public void Play() => channel.Play();

    public void Pause() => channel.Pause();

    public void Resume() => channel.Resume();

    public void Stop() => channel.Stop();

    public void PlayOneShot(AudioClip clip, float volumeScale = 1) => channel.PlayOneShot(clip, volumeScale);
}
