using Velmora.Client.Platform;
using Velmora.Engine.Services;
using Velmora.Engine.Services.Audio;
using Velmora.Engine.Tweening;

namespace Velmora.Client.Ui;

/// <summary>
/// The one place that plays sound: effects on one channel, music cross-fading between the music
/// channels, the knowledge meter's loop on two channels of its own, the persistent mute switch and
/// the opponents' personal versus clips. Screens call an operation per effect and never name a clip.
/// </summary>
public sealed partial class SoundManager
{
    /// <summary>How long an effect holds off the effects that are not priority sounds.</summary>
    public const float SOUND_LOCK_TIME = 0.075f;
    public const string MutedPreference = "isMuted";
    public const string SoundsFolder = "Sounds/";
    public const string PersonalSoundsFolder = "Sounds/PersonalSounds/";
    public const float MusicFadeTime = 0.5f;

    private readonly IResources resources;
    private readonly TweenRunner tweens;
    private readonly ILog log;
    private readonly Random random;
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> personalSounds = new(StringComparer.Ordinal);
    private double unlockAt = double.NegativeInfinity;

    /// <summary>
    /// Creates the channels on <paramref name="device"/> (whose clips <paramref name="resources"/> must
    /// load), applies the stored mute state and starts the intro music.
    /// </summary>
    public SoundManager(IAudioDevice device, IResources resources, IPreferences preferences, TweenRunner tweens, ILog log,
        int musicChannels = 2, Random? random = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(musicChannels, 1);
        this.resources = resources;
        this.tweens = tweens;
        this.log = log;
        this.random = random ?? Random.Shared;

        // every channel plays at the player's loudness setting (SetVolumes)
        audioSource = new GainChannel(device.CreateChannel("effects"));
        musicSources = [.. Enumerable.Range(0, musicChannels).Select(i => Looping(new GainChannel(device.CreateChannel("music " + i))))];
        KPMeterIncreaseSource = Looping(new GainChannel(device.CreateChannel("KPMeterIncrease")));
        KPMeterStopSource = new GainChannel(device.CreateChannel("KPMeterStop"));

        LoadPersonalSounds();
        KPMeterIncreaseSource.Clip = Clip("46");
        KPMeterStopSource.Clip = Clip("47");
        SwitchSoundState(preferences.GetInt(MutedPreference) != 1);
        SetIntroMusicTrack();
    }

    /// <summary>The session's sound.</summary>
    public static SoundManager instance => ClientSession.Current.Sound;

    public IAudioChannel audioSource { get; }
    public IReadOnlyList<IAudioChannel> musicSources { get; }
    public IAudioChannel KPMeterIncreaseSource { get; }
    public IAudioChannel KPMeterStopSource { get; }

    /// <summary>True for <see cref="SOUND_LOCK_TIME"/> of game time after an effect started.</summary>
    public bool locked => tweens.Clock.GameTime < unlockAt;

    public bool isMuted { get; private set; }

    /// <summary>The music channel playing now, an index into <see cref="musicSources"/>.</summary>
    public int currentPlayingMusicSource { get; private set; }

    /// <summary>The music playing now; none after a fade-out.</summary>
    public AudioClip? currentClip { get; private set; }

    /// <summary>Plays <paramref name="clip"/> once on the effect channel; nothing while muted, or while locked unless it is a priority sound.</summary>
    public void PlaySound(AudioClip? clip, bool isPrioritySound = false)
    {
        if (isMuted || clip is null) return;
        if (locked && !isPrioritySound) return;
        unlockAt = tweens.Clock.GameTime + SOUND_LOCK_TIME;
        audioSource.PlayOneShot(clip);
    }

    /// <summary>Turns sound on (<paramref name="value"/> true) or off: effects, music and the meter.</summary>
    public void SwitchSoundState(bool value)
    {
        audioSource.Mute = !value;
        isMuted = !value;
        SwitchMusicState(value);
    }

    /// <summary>Mutes or unmutes the music and meter channels; they keep running, so music resumes where it is.</summary>
    public void SwitchMusicState(bool value)
    {
        foreach (var channel in musicSources) channel.Mute = !value;
        KPMeterIncreaseSource.Mute = !value;
        KPMeterStopSource.Mute = !value;
    }

    /// <summary>
    /// Cross-fades to <paramref name="track"/> on the next music channel; nothing when it already
    /// plays. A missing track fades the music out, so no screen keeps another screen's music.
    /// </summary>
    public void SwitchMusicTrack(AudioClip? track)
    {
        if (ReferenceEquals(track, currentClip)) return;
        if (track is null)
        {
            FadeOutMusic(MusicFadeTime);
            return;
        }
        var from = musicSources[currentPlayingMusicSource];
        currentPlayingMusicSource = (currentPlayingMusicSource + 1) % musicSources.Count;
        var to = musicSources[currentPlayingMusicSource];
        if (ReferenceEquals(from, to))
        {
            // one channel only: the new track simply fades in on it
            tweens.Kill(to);
            to.Clip = track;
            to.Volume = 0;
            to.Play();
            tweens.TweenVolume(to, 1, MusicFadeTime);
        }
        else tweens.CrossFade(from, to, track, MusicFadeTime);
        currentClip = track;
    }

    /// <summary>Fades the music out over <paramref name="time"/> seconds; the next track starts even if it is the same.</summary>
    public void FadeOutMusic(float time)
    {
        var current = musicSources[currentPlayingMusicSource];
        tweens.Kill(current);
        tweens.TweenVolume(current, 0, time);
        currentClip = null;
    }

    public void SetIntroMusicTrack() => SwitchMusicTrack(Clip("soundtrack_loop01"));

    public void SetMainMusicTrack() => SwitchMusicTrack(Clip("soundtrack_loop02"));

    public void SetWaitMusicTrack() => SwitchMusicTrack(Clip("52"));

    /// <summary>Plays the personal clip named after <paramref name="playerName"/> (spaces removed, lower case); false when there is none.</summary>
    public bool TryPlayPersonalSound(string playerName)
    {
        var key = playerName.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant();
        if (!personalSounds.TryGetValue(key, out var clip)) return false;
        PlaySound(clip, isPrioritySound: true);
        return true;
    }

    /// <summary>Stops everything this manager plays, when its session is thrown away.</summary>
    internal void Silence()
    {
        foreach (var channel in musicSources.Append(audioSource).Append(KPMeterIncreaseSource).Append(KPMeterStopSource))
        {
            tweens.Kill(channel);
            channel.Stop();
        }
        currentClip = null;
    }

    /// <summary>The clip "Sounds/" + <paramref name="name"/>, loaded on first use; a missing one is looked up again next time.</summary>
    private AudioClip? Clip(string name)
    {
        if (clips.TryGetValue(name, out var clip)) return clip;
        log.Info("Was null");
        clip = resources.LoadClip(SoundsFolder + name);
        if (clip is not null) clips[name] = clip;
        return clip;
    }

    /// <summary>One clip of a "|"-separated set, chosen at random each time.</summary>
    private AudioClip? AnyOf(string names)
    {
        var set = names.Split('|');
        return Clip(set[random.Next(set.Length)]);
    }

    private void LoadPersonalSounds()
    {
        foreach (var path in resources.ListClips(PersonalSoundsFolder))
        {
            var name = path[(path.LastIndexOf('/') + 1)..];
            if (personalSounds.ContainsKey(name)) continue;
            if (resources.LoadClip(path) is { } clip) personalSounds[name] = clip;
        }
    }

    private static IAudioChannel Looping(IAudioChannel channel)
    {
        channel.Loop = true;
        return channel;
    }
}
