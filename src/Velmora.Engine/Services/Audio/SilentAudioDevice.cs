using Velmora.Engine.Services.Assets;

namespace Velmora.Engine.Services.Audio;

/// <summary>
/// An audio device that plays nothing but keeps every channel's state, for the headless host, for
/// machines without sound and for tests, which read <see cref="Events"/> to hear what would have
/// played. Clips exist when the resources hold them; without resources every path loads.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly IAssetStore? assets;
    private readonly List<AudioEvent> events = [];

    /// <summary>A silent device; <paramref name="assets"/> decides which clips exist (all, when null).</summary>
    public SilentAudioDevice(IAssetStore? assets = null) => this.assets = assets;

    /// <inheritdoc />
    public bool IsAudible => false;

    /// <summary>Everything the channels were told to do, in order.</summary>
    public IReadOnlyList<AudioEvent> Events => events;

    /// <summary>Forgets the recorded events.</summary>
    public void ClearEvents() => events.Clear();

    /// <inheritdoc />
    public AudioClip? LoadClip(string path)
    {
        if (assets is null) return AssetPath.IsValid(path) ? new AudioClip(path, TimeSpan.Zero) : null;
        return assets.Locate(path, AssetKind.Audio) is null ? null : new AudioClip(path, TimeSpan.Zero);
    }

    /// <inheritdoc />
    public IAudioChannel CreateChannel(string name) => new SilentChannel(name, events);

    /// <inheritdoc />
    public void Dispose() { }

    private sealed class SilentChannel(string name, List<AudioEvent> events) : IAudioChannel
    {
        private AudioClip? clip;
        private bool mute;
        private bool paused;

        public string Name => name;

        public AudioClip? Clip
        {
            get => clip;
            set
            {
                if (ReferenceEquals(clip, value)) return;
                if (IsPlaying || paused) Stop();
                clip = value;
            }
        }

        public float Volume { get; set; } = 1;

        public bool Mute
        {
            get => mute;
            set
            {
                if (mute == value) return;
                mute = value;
                Record(value ? AudioEventKind.Muted : AudioEventKind.Unmuted);
            }
        }

        public bool Loop { get; set; }

        // Nothing is heard, so a clip plays until it is stopped; its length is not simulated.
        public bool IsPlaying { get; private set; }

        public void Play()
        {
            if (clip is null) return;
            IsPlaying = true;
            paused = false;
            Record(AudioEventKind.Play, clip.Name);
        }

        public void Pause()
        {
            if (!IsPlaying) return;
            IsPlaying = false;
            paused = true;
            Record(AudioEventKind.Pause, clip?.Name);
        }

        public void Resume()
        {
            if (!paused) return;
            paused = false;
            IsPlaying = true;
            Record(AudioEventKind.Resume, clip?.Name);
        }

        public void Stop()
        {
            if (!IsPlaying && !paused) return;
            IsPlaying = false;
            paused = false;
            Record(AudioEventKind.Stop, clip?.Name);
        }

        public void PlayOneShot(AudioClip oneShot, float volumeScale = 1)
        {
            ArgumentNullException.ThrowIfNull(oneShot);
            if (!mute) Record(AudioEventKind.OneShot, oneShot.Name);
        }

        private void Record(AudioEventKind kind, string? clipName = null) => events.Add(new AudioEvent(name, kind, clipName));
    }
}
