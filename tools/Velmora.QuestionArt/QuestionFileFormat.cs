/*
 * Turns a JSON tree into text by recursion, with its own layout rules for containers and the
 * serializer for keys and plain values. The public Write starts at depth 0 and adds the final
 * newline.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.QuestionArt;

/// <summary>
/// Writes question files the way their authors do: two-space indentation, one key per line, and lists of
/// plain values (the wrong answers) on one line. Rewriting a file therefore changes only what changed.
/// </summary>
public static class QuestionFileFormat
{
    private static readonly JsonSerializerOptions Scalars = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(JsonNode node)
    {
        var text = new StringBuilder();
        Write(node, text, 0);
        return text.Append('\n').ToString();
    }

    /// <summary>
    /// Expects the caller to have written the indentation or key already, so a value starts on the
    /// current line. At depth 1 its members are indented by 4 spaces and its closing bracket by 2.
    /// </summary>
    private static void Write(JsonNode? node, StringBuilder text, int depth)
    {
        var indent = new string(' ', (depth + 1) * 2);
        var closing = new string(' ', depth * 2);
        switch (node)
        {
            case JsonObject o when o.Count == 0:
                text.Append("{}");
                break;
            case JsonObject o:
                text.Append("{\n");
                var i = 0;
                foreach (var (key, value) in o)
                {
                    text.Append(indent).Append(JsonSerializer.Serialize(key, Scalars)).Append(": ");
                    Write(value, text, depth + 1);
                    // Counting before the comparison leaves the last member without a comma.
                    text.Append(++i < o.Count ? ",\n" : "\n");
                }
                text.Append(closing).Append('}');
                break;
            // Must come before the general array case. An empty array matches too and becomes [],
            // and null elements count as plain values.
            case JsonArray a when a.All(e => e is not JsonObject and not JsonArray):
                text.Append('[').Append(string.Join(", ", a.Select(e => e?.ToJsonString(Scalars) ?? "null"))).Append(']');
                break;
            case JsonArray a:
                text.Append("[\n");
                for (var k = 0; k < a.Count; k++)
                {
                    text.Append(indent);
                    Write(a[k], text, depth + 1);
                    text.Append(k + 1 < a.Count ? ",\n" : "\n");
                }
                text.Append(closing).Append(']');
                break;
            default:
                text.Append(node?.ToJsonString(Scalars) ?? "null");
                break;
        }
    }
}
