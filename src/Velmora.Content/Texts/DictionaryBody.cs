using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Velmora.Content.Texts;

/// <summary>
/// The dictionary as the client downloads it. The client decodes backslash escapes in the whole body
/// before it parses the JSON, so every backslash the JSON writer puts in is doubled here: the
/// client's decoding then gives back exactly the JSON we wrote.
/// </summary>
static class DictionaryBody
{
    static readonly JsonSerializerOptions Options = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public static string Write(JsonObject dictionary) =>
        dictionary.ToJsonString(Options).Replace("\\", "\\\\", StringComparison.Ordinal);
}
