using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;

namespace Velmora.Client.Ui;

/// <summary>
/// The particle effect's counterpart of <see cref="GraphicLoader"/>: gives the effect on its element
/// a customer picture by file name, through a texture cache of its own.
/// </summary>
public sealed class GraphicLoaderParticleTexture : Component
{
    private ParticleEmitter? effect;
    private bool started;

    public string rootGraphicFolder { get; set; } = "CustomerSpecific";

    public string folderName { get; set; } = "";

    /// <summary>The picture's name inside the folder; call <see cref="Refresh"/> after changing it.</summary>
    public string fileName { get; set; } = "";

    public string folderPath { get; private set; } = "";

    /// <summary>Runs once: remembers the element's particle effect and loads the picture.</summary>
    public void Start()
    {
        if (started) return;
        started = true;
        effect = GetComponent<ParticleEmitter>();
        Refresh();
    }

    /// <summary>Loads the picture named by <see cref="fileName"/> into the effect (before the start, runs the start).</summary>
    public void Refresh()
    {
        if (!started)
        {
            Start();
            return;
        }
        folderPath = GetElementFolder();
        if (effect is null)
        {
            ClientSession.Current.Platform.Log.Info(GraphicLoader.EmptyImage + Node.Path + " " + Node.ActiveInHierarchy + " " + Node.ActiveSelf);
            return;
        }
        var texture = LoadTexture(fileName);
        if (!ReferenceEquals(effect.Sprite?.Texture, texture)) effect.Sprite = texture is null ? null : Sprite.Of(texture);
    }

    public string GetElementFolder() => rootGraphicFolder + "/" + folderName;

    /// <summary>The texture <paramref name="fileName"/> of this loader's folder, or null (logged) when it is not packaged.</summary>
    public Texture? LoadTexture(string fileName)
    {
        if (folderPath.Length == 0) folderPath = GetElementFolder();
        return ClientSession.Current.ParticleTextures.Load(folderPath + "/" + fileName);
    }

    protected override void OnStart() => Start();
}
