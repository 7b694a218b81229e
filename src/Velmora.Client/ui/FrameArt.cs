using System.Text.Json;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;

namespace Velmora.Client.Ui;

/// <summary>
/// The packaged pictures the screen frame is dressed in (panels, buttons with their pressed and
/// disabled states, the spinner) with their nine-slice borders, and the palette's colours. A
/// missing picture is null and the frame falls back to the engine's drawn shapes, so a build
/// without art (tests) still lays out the same.
/// </summary>
public sealed class FrameArt
{
    private const string PalettePath = "CustomerSpecific/palette";
    private const string UiFolder = "CustomerSpecific/UI/";

    // borders of the packaged pictures in pixels, as their artists gave them
    private static readonly Edges PanelBorder = Edges.All(64);
    private static readonly Edges ButtonBorder = new(Left: 56, Bottom: 56, Right: 56, Top: 44);

    private readonly Func<string, Texture?> loadPicture;
    private readonly Dictionary<string, Color> colours = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);

    /// <param name="loadPicture">A packaged picture by path without extension, or null.</param>
    /// <param name="loadText">A packaged text by path without extension, or null.</param>
    public FrameArt(Func<string, Texture?> loadPicture, Func<string, string?> loadText)
    {
        this.loadPicture = loadPicture;
        ReadPalette(loadText(PalettePath));
        Theme = new UiTheme
        {
            Panel = Colour("questionPanel", Color.White),
            Accent = Colour("mainColor", Color.FromHex("#3B8DB9")),
            AccentText = Color.White,
            Text = Colour("textBlackWhite", Color.FromHex("#2C3A47")),
            MutedText = Colour("G7", Color.FromHex("#808184")),
            Track = Colour("G4", Color.FromHex("#E5E5E5")),
            Field = Colour("G2", Color.FromHex("#F7F7F7")),
            CornerRadius = 36,
        };
    }

    /// <summary>No pictures and the default colours.</summary>
    public static FrameArt Plain() => new(_ => null, _ => null);

    /// <summary>The builder's theme in the palette's colours.</summary>
    public UiTheme Theme { get; }

    /// <summary>The white dialog panel (its shadow is inside the picture).</summary>
    public Sprite? Panel => Picture("panel", PanelBorder);

    /// <summary>The light-blue panel.</summary>
    public Sprite? SkyPanel => Picture("panel_sky", PanelBorder);

    /// <summary>The main action button in its three states.</summary>
    public ButtonArt PrimaryButton => Button("button_primary");

    /// <summary>The neutral (grey) button in its three states.</summary>
    public ButtonArt NeutralButton => Button("button_answer");

    /// <summary>The loading spinner (meant to rotate).</summary>
    public Sprite? Spinner => Picture("spinner", default);

    /// <summary>A palette colour or swatch by name, else <paramref name="fallback"/>.</summary>
    public Color Colour(string name, Color fallback) => colours.GetValueOrDefault(name, fallback);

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

    private void ReadPalette(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return;
        try
        {
            using var document = JsonDocument.Parse(json);
            foreach (var group in new[] { "colors", "swatches" })
            {
                if (!document.RootElement.TryGetProperty(group, out var entries) || entries.ValueKind != JsonValueKind.Object) continue;
                foreach (var entry in entries.EnumerateObject())
                    if (entry.Value.ValueKind == JsonValueKind.String && Color.TryFromHex(entry.Value.GetString()!, out var colour))
                        colours[entry.Name] = colour;
            }
        }
        catch (JsonException)
        {
            // a broken palette leaves the default colours; the palette's own reader reports it
        }
    }
}

/// <summary>A button picture at rest, pressed and disabled.</summary>
public sealed record ButtonArt(Sprite? Up, Sprite? Down, Sprite? Disabled);
