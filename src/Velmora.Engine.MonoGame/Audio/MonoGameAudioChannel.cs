/*
 * Plays one main clip, which can be paused and looped, and any number of overlapping one-shots
 * that share the channel's volume. Settings live in fields, because Play makes a new instance each
 * time and copies them onto it. The channel disposes the instances it creates, but not the sound
 * effects behind the clips, which other channels may be using.
 */
using Microsoft.Xna.Framework.Audio;
using Velmora.Engine.Services;
using Velmora.Engine.Services.Audio;

namespace Velmora.Engine.MonoGame.Audio;

/// <summary>A channel on MonoGame: one instance for its clip, short-lived instances for one-shots.</summary>
internal sealed class MonoGameAudioChannel(string name, ILog log) : IAudioChannel, IDisposable
{
    /// <summary>
    /// Finished shots stay here until the next PlayOneShot sweeps them out or Stop clears the list.
    /// </summary>
    private readonly List<SoundEffectInstance> oneShots = [];
    private AudioClip? clip;
    private SoundEffectInstance? instance;
    private float volume = 1;
    private bool mute;
    private bool loop;
    private bool warnedAboutLimit;

    public string Name => name;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            // Setting the same clip again leaves it playing. Another clip, or null, silences the
            // old one, and nothing sounds until Play.
            if (ReferenceEquals(clip, value)) return;
            ReleaseInstance();
            clip = value;
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0, 1);
            Apply();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Apply();
            foreach (var shot in oneShots)
                if (!shot.IsDisposed) shot.Volume = mute ? 0 : shot.Volume;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            // MonoGame refuses to change looping while an instance plays; it applies on the next Play.
            if (instance is { State: SoundState.Stopped }) instance.IsLooped = value;
        }
    }

    public bool IsPlaying => instance is { IsDisposed: false, State: SoundState.Playing };

    public void Play()
    {
        // Without a device sound this returns before the release, so an instance that is already
        // playing goes on.
        if (clip?.DeviceSound is not SoundEffect effect) return;
        ReleaseInstance();
        instance = effect.CreateInstance();
        instance.IsLooped = loop;
        Apply();
        Start(instance);
    }

    public void Pause()
    {
        if (IsPlaying) instance!.Pause();
    }

    public void Resume()
    {
        if (instance is { IsDisposed: false, State: SoundState.Paused }) instance.Resume();
    }

    public void Stop()
    {
        instance?.Stop();
        foreach (var shot in oneShots) shot.Dispose();
        oneShots.Clear();
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        // While muted a one-shot is dropped, not started silently.
        if (mute || oneShot.DeviceSound is not SoundEffect effect) return;
        oneShots.RemoveAll(static s =>
        {
            if (s.State != SoundState.Stopped) return false;
            s.Dispose();
            return true;
        });
        var shot = effect.CreateInstance();
        // Fixed when the shot starts: a volume of 0.5 with a scale of 3 gives 1.5, clamped to 1,
        // and later changes to Volume do not reach it.
        shot.Volume = Math.Clamp(volume * volumeScale, 0, 1);
        if (Start(shot)) oneShots.Add(shot);
        else shot.Dispose();
    }

    public void Dispose()
    {
        Stop();
        ReleaseInstance();
    }

    /// <summary>
    /// Returns false when MonoGame has no free voice, which tells PlayOneShot to dispose the shot.
    /// The warning is logged once per channel.
    /// </summary>
    private bool Start(SoundEffectInstance sound)
    {
        try
        {
            sound.Play();
            return true;
        }
        catch (InstancePlayLimitException)
        {
            // Too many overlapping sounds: drop this one rather than fail the frame.
            if (!warnedAboutLimit) log.Warning("Audio: too many sounds at once on " + name + "; some are skipped");
            warnedAboutLimit = true;
            return false;
        }
    }

    private void Apply()
    {
        // Muting leaves the volume field alone, so a clip at 0.6 goes to 0 and returns to 0.6.
        if (instance is { IsDisposed: false }) instance.Volume = mute ? 0 : volume;
    }

    private void ReleaseInstance()
    {
        instance?.Dispose();
        instance = null;
    }
}
