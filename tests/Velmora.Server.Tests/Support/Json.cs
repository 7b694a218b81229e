using System.Text.Json.Nodes;

namespace Velmora.Server.Tests.Support;

public static class Json
{
    public static JsonArray Strings(params string[] values) => new(values.Select(v => (JsonNode)v).ToArray());

    /// <summary>The answer's error object as compact text, or null when it has none.</summary>
    public static string? Error(this JsonObject answer) => answer["error"]?.ToJsonString();

    public static JsonObject Data(this JsonObject answer) => answer["scriptData"]!.AsObject();
}
