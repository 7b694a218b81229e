using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Protocol.Frames;

/// <summary>
/// Top-level keys that no property names travel as a dictionary of elements on the wire and
/// are offered as a <see cref="JsonObject"/>: System.Text.Json of .NET 10 writes a JsonObject
/// extension property without its keys, so the wire form is the dictionary.
/// </summary>
internal static class ExtensionData
{
    public static JsonObject? ToObject(Dictionary<string, JsonElement>? wire)
    {
        if (wire is null) return null;
        var result = new JsonObject();
        foreach (var (key, element) in wire) result[key] = ToNode(element);
        return result;
    }

    public static Dictionary<string, JsonElement>? ToWire(JsonObject? value)
    {
        if (value is null) return null;
        var result = new Dictionary<string, JsonElement>(value.Count);
        foreach (var (key, node) in value) result[key] = JsonSerializer.SerializeToElement(node);
        return result;
    }

    private static JsonNode? ToNode(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => JsonObject.Create(element),
        JsonValueKind.Array => JsonArray.Create(element),
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        _ => JsonValue.Create(element),
    };
}
