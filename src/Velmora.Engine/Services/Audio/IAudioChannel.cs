namespace Velmora.Engine.Services.Audio;

/// <summary>
/// One voice of the game's sound: a clip that plays, loops, pauses and fades, plus one-shots that
/// overlap it. Music channels cross-fade by tweening their <see cref="Volume"/>; a muted channel
/// keeps playing silently, so unmuting resumes the music where it is instead of restarting it.
/// </summary>
public interface IAudioChannel
{
    /// <summary>The channel's name, for log lines and tests ("effects", "music 1").</summary>
    string Name { get; }

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the old one.</summary>
    AudioClip? Clip { get; set; }

    /// <summary>Volume from 0 to 1; it also scales one-shots started afterwards.</summary>
    float Volume { get; set; }

    /// <summary>Silences the channel without stopping it.</summary>
    bool Mute { get; set; }

    /// <summary>Whether <see cref="Clip"/> starts over when it ends.</summary>
    bool Loop { get; set; }

    /// <summary>True while the clip plays (also while muted); false when stopped, paused or ended.</summary>
    bool IsPlaying { get; }

    /// <summary>Plays <see cref="Clip"/> from its start; nothing when there is no clip.</summary>
    void Play();

    /// <summary>Pauses the clip where it is.</summary>
    void Pause();

    /// <summary>Continues a paused clip.</summary>
    void Resume();

    /// <summary>Stops the clip (and every one-shot of this channel).</summary>
    void Stop();

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the channel plays; nothing while muted.</summary>
    void PlayOneShot(AudioClip clip, float volumeScale = 1);
}
