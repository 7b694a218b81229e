using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;

namespace Velmora.Client.Ui;

/// <summary>
/// What the screen frame is dressed in: the packaged panels, buttons (with their pressed and
/// disabled drawings) and spinner with their nine-slice borders, and the customer's palette. A
/// missing picture is null and the frame falls back to the engine's drawn shapes, so a build
/// without art (tests) still lays out the same.
/// </summary>
public sealed class FrameArt
{
    private const string UiFolder = "CustomerSpecific/UI/";

    // borders of the packaged pictures in pixels, as their artists gave them
    private static readonly Edges PanelBorder = Edges.All(64);
    private static readonly Edges ButtonBorder = new(Left: 56, Bottom: 56, Right: 56, Top: 44);

    private readonly Func<string, Texture?> loadPicture;
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);

    /// <param name="palette">The customer's colours.</param>
    /// <param name="loadPicture">A packaged picture by path without extension, or null.</param>
    public FrameArt(Palette palette, Func<string, Texture?> loadPicture)
    {
        Palette = palette;
        this.loadPicture = loadPicture;
        Theme = new UiTheme
        {
            Panel = palette.questionBackgroundColor,
            Accent = palette.mainColor,
            AccentText = Color.White,
            Text = palette.foregroundTextColor,
            MutedText = Palette.G7,
            Track = Palette.G4,
            Field = Palette.G2,
            CornerRadius = 36,
        };
    }

    /// <summary>The session's palette and packaged pictures.</summary>
    public static FrameArt Of(ClientSession session) => new(session.Palette, session.Platform.Resources.LoadTexture);

    /// <summary>The customer's colours.</summary>
    public Palette Palette { get; }

    /// <summary>The builder's theme in the palette's colours.</summary>
    public UiTheme Theme { get; }

    /// <summary>The white dialog panel (its shadow is inside the picture).</summary>
    public Sprite? Panel => Picture("panel", PanelBorder);

    /// <summary>The light-blue panel.</summary>
    public Sprite? SkyPanel => Picture("panel_sky", PanelBorder);

    /// <summary>The main action button in its three states.</summary>
    public ButtonArt PrimaryButton => Button("button_primary");

    /// <summary>The neutral (white) button in its three states.</summary>
    public ButtonArt NeutralButton => Button("button_answer");

    /// <summary>The loading spinner (meant to rotate).</summary>
    public Sprite? Spinner => Picture("spinner", default);

    private ButtonArt Button(string name) =>
        new(Picture(name + "_up", ButtonBorder), Picture(name + "_down", ButtonBorder), Picture(name + "_disabled", ButtonBorder));

    private Sprite? Picture(string name, Edges border)
    {
        if (sprites.TryGetValue(name, out var known)) return known;
        var texture = loadPicture(UiFolder + name);
        var sprite = texture is null ? null : Sprite.Of(texture, border);
        sprites[name] = sprite;
        return sprite;
    }
}

/// <summary>A button picture at rest, pressed and disabled.</summary>
public sealed record ButtonArt(Sprite? Up, Sprite? Down, Sprite? Disabled);
