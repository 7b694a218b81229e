using System.Text;
using System.Text.Json;

namespace Velmora.AssetGen.Art;

/// <summary>
/// "CustomerSpecific/palette": the client reads the member "colors"; "swatches" is there for people
/// choosing colours for new widgets and is ignored by the client.
/// </summary>
public static class PaletteFile
{
    public const string Path = "CustomerSpecific/palette.json";

    /// <summary>The colour-vision-safe variant: only the keys it changes, read over the palette.</summary>
    public const string ColourSafePath = "CustomerSpecific/palette_colour_safe.json";

    public static byte[] BuildColourSafe()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("colors");
            foreach (var (key, hex) in Palette.ColourSafe) json.WriteString(key, "#" + hex);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    public static byte[] Build()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("colors");
            foreach (var (key, hex) in Palette.Semantic) json.WriteString(key, "#" + hex);
            json.WriteEndObject();
            json.WriteStartObject("swatches");
            foreach (var (name, hex) in Palette.Swatches) json.WriteString(name, "#" + hex);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
