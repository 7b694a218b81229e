using Velmora.Engine.Drawing;
using Velmora.Engine.Hosting;
using Velmora.Engine.Services;
using Velmora.Engine.Services.Assets;
using Velmora.Engine.Services.Audio;

namespace Velmora.Client.Platform;

/// <summary>
/// Resources read from a folder (the packaged assets/ folder): a path names a file without its
/// extension. A path that leaves the folder is refused, so a resource name taken from data cannot
/// read arbitrary files.
/// </summary>
public sealed class FileResources : IResources
{
    private readonly IAssetStore assets;
    private readonly IAudioDevice audio;
    private readonly ILog log;

    /// <summary>
    /// Reads the folder <paramref name="root"/>. Clips are loaded by <paramref name="audio"/>, which must be
    /// the device the game plays on (a clip belongs to the device that decoded it); without one they
    /// come from a silent device.
    /// </summary>
    public FileResources(string root, ILog? log = null, IAudioDevice? audio = null)
    {
        this.log = log ?? new ConsoleLog();
        assets = new FileAssetStore(root, this.log);
        this.audio = audio ?? new SilentAudioDevice(assets);
    }

    /// <summary>Reads <paramref name="assets"/>, with clips from <paramref name="audio"/>.</summary>
    public FileResources(IAssetStore assets, IAudioDevice audio, ILog log)
    {
        this.assets = assets;
        this.audio = audio;
        this.log = log;
    }

    public string? LoadText(string path) => assets.LoadText(path);

    public Texture? LoadTexture(string path) => assets.LoadTexture(path, log);

    public AudioClip? LoadClip(string path)
    {
        // the device may read from a store of its own, so the path is checked here as well
        if (!AssetPath.IsValid(path))
        {
            log.Warning("Resources: refused the path \"" + path + "\"");
            return null;
        }
        return audio.LoadClip(path);
    }

    public IReadOnlyList<string> ListClips(string folder) => assets.List(folder, AssetKind.Audio);
}
