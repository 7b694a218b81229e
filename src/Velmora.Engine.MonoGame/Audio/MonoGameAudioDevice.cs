using Microsoft.Xna.Framework.Audio;
using Velmora.Engine.Services;
using Velmora.Engine.Services.Assets;
using Velmora.Engine.Services.Audio;

namespace Velmora.Engine.MonoGame.Audio;

/// <summary>
/// Sound through MonoGame (OpenAL). <see cref="Create"/> falls back to a silent device when there
/// is no sound device or OpenAL cannot start (a server, a container, ALSOFT_DRIVERS=null on a
/// machine without the null back end), logging that once, so the game runs the same without sound.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice
{
    private readonly IAssetStore assets;
    private readonly ILog log;
    private readonly List<MonoGameAudioChannel> channels = [];
    private readonly List<SoundEffect> loaded = [];

    private MonoGameAudioDevice(IAssetStore assets, ILog log)
    {
        this.assets = assets;
        this.log = log;
    }

    /// <summary>The MonoGame device when sound can start, else a silent device.</summary>
    public static IAudioDevice Create(IAssetStore assets, ILog log)
    {
        try
        {
            SoundEffect.Initialize();
            // Initialising may succeed on a half-working driver; one tiny buffer proves that sound works.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            return new MonoGameAudioDevice(assets, log);
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException
                                      or InvalidOperationException or EntryPointNotFoundException)
        {
            log.Warning("Audio: no sound device (" + e.Message + "); playing silently");
            return new SilentAudioDevice(assets);
        }
    }

    /// <inheritdoc />
    public bool IsAudible => true;

    /// <inheritdoc />
    public AudioClip? LoadClip(string path)
    {
        var file = assets.Locate(path, AssetKind.Audio);
        if (file is null) return null;
        try
        {
            using var stream = File.OpenRead(file);
            var effect = ClipDecoder.Decode(stream, Path.GetExtension(file));
            loaded.Add(effect);
            return new AudioClip(path, effect.Duration, effect);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or NotSupportedException or ArgumentException
                                      or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error("Audio: cannot load \"" + path + "\": " + e.Message);
            return null;
        }
    }

    /// <inheritdoc />
    public IAudioChannel CreateChannel(string name)
    {
        var channel = new MonoGameAudioChannel(name, log);
        channels.Add(channel);
        return channel;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var channel in channels) channel.Dispose();
        channels.Clear();
        foreach (var effect in loaded) effect.Dispose();
        loaded.Clear();
    }
}
