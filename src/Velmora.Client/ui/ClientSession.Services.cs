using Velmora.Client.Platform;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;

namespace Velmora.Client;

// The screen services: the palette, the customer picture caches, the stage the screens are drawn on.
public sealed partial class ClientSession
{
    private Palette? palette;
    private GraphicCache<Sprite>? sprites;
    private GraphicCache<Texture>? particleTextures;

    /// <summary>The customer's colours, read from the packaged palette on first use.</summary>
    public Palette Palette => palette ??= Palette.Load(Platform.Resources, Platform.Log);

    /// <summary>The pictures of the graphic loaders (images, buttons, masks), by full resource path.</summary>
    public GraphicCache<Sprite> Sprites => sprites ??= new GraphicCache<Sprite>(Platform.Resources.LoadSprite, Platform.Log);

    /// <summary>The particle effects' textures, by full resource path; kept apart from <see cref="Sprites"/>.</summary>
    public GraphicCache<Texture> ParticleTextures => particleTextures ??= new GraphicCache<Texture>(Platform.Resources.LoadTexture, Platform.Log);

    /// <summary>
    /// The stage the game's screens are drawn on (the host sets it when it builds the window); the
    /// conversions between canvas units and screen pixels read its scale.
    /// </summary>
    public Stage? GameCanvas { get; set; }
}
