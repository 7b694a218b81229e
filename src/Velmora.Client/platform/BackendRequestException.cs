using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Client.Platform;

/// <summary>
/// A request the service refused, or one that got no answer in time. The message is the JSON text
/// of the error object ({"DETAILS":"UNRECOGNISED"}, {"error":"timeout"}); the inner exception's
/// message is the JSON text of the answer's script data, or "{}" when it had none.
/// </summary>
public sealed class BackendRequestException(IReadOnlyDictionary<string, string> errors, JsonObject? scriptData)
    : Exception(JsonSerializer.Serialize(errors), new Exception(scriptData?.ToJsonString() ?? "{}"))
{
    /// <summary>The word in the error of a request that got no answer in time.</summary>
    public const string Timeout = "timeout";

    public IReadOnlyDictionary<string, string> Errors { get; } = errors;

    public JsonObject? ScriptData { get; } = scriptData;

    public static BackendRequestException TimedOut() => new(new Dictionary<string, string> { ["error"] = Timeout }, null);
}
