using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Services.Audio;

namespace Velmora.Client;

// The screen services: sound, the palette, the customer picture caches, the stage the screens are drawn on.
public sealed partial class ClientSession
{
    private Palette? palette;
    private GraphicCache<Sprite>? sprites;
    private GraphicCache<Texture>? particleTextures;
    private SoundManager? sound;

    /// <summary>The customer's colours, read from the packaged palette on first use.</summary>
    public Palette Palette => palette ??= Palette.Load(Platform.Resources, Platform.Log);

    /// <summary>The pictures of the graphic loaders (images, buttons, masks), by full resource path.</summary>
    public GraphicCache<Sprite> Sprites => sprites ??= new GraphicCache<Sprite>(Platform.Resources.LoadSprite, Platform.Log);

    /// <summary>The particle effects' textures, by full resource path; kept apart from <see cref="Sprites"/>.</summary>
    public GraphicCache<Texture> ParticleTextures => particleTextures ??= new GraphicCache<Texture>(Platform.Resources.LoadTexture, Platform.Log);

    /// <summary>
    /// The session's sound, as the host started it with <see cref="StartSound"/>. A host that gave no
    /// audio device gets a silent one on its game canvas, the way a machine without sound plays.
    /// </summary>
    public SoundManager Sound => sound ?? StartSilently();

    /// <summary>
    /// Creates the session's sound on <paramref name="device"/> (the device the resources load clips for),
    /// with its fades and lock played by <paramref name="stage"/>; it falls silent when the session is thrown away.
    /// </summary>
    public SoundManager StartSound(IAudioDevice device, Stage stage, int musicChannels = 2, Random? random = null)
    {
        if (sound is not null) throw new InvalidOperationException("This session's sound is already started");
        sound = new SoundManager(device, Platform.Resources, Platform.Preferences, stage.Tweens, Platform.Log, musicChannels, random);
        Disposing += sound.Silence;
        return sound;
    }

    private SoundManager StartSilently()
    {
        var stage = GameCanvas ?? throw new InvalidOperationException(
            "No sound in this session: the host calls StartSound with its audio device and stage, or sets GameCanvas");
        Platform.Log.Warning(NoAudioDevice);
        return StartSound(new SilentAudioDevice(), stage);
    }

    internal const string NoAudioDevice = "Sound: the host gave no audio device; playing silently";

    /// <summary>
    /// The stage the game's screens are drawn on (the host sets it when it builds the window); the
    /// conversions between canvas units and screen pixels read its scale.
    /// </summary>
    public Stage? GameCanvas { get; set; }
}
