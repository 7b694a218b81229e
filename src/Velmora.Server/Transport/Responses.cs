using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Velmora.Protocol.Frames;

namespace Velmora.Server.Transport;

/// <summary>Error answers of any response type.</summary>
public static class Responses
{
    private static readonly ConcurrentDictionary<Type, Func<Response>> Factories = new();

    /// <summary>An answer of <paramref name="responseType"/> carrying only the error (and script data).</summary>
    public static Response Failure(Type responseType, string? requestId, Dictionary<string, string> error, JsonObject? scriptData = null)
    {
        // response types mark their answer fields required for readers; a failure carries none of them
        var empty = Factories.GetOrAdd(responseType, t => () => (Response)Activator.CreateInstance(t)!)();
        return empty with { RequestId = requestId, Error = error, ScriptData = scriptData };
    }

    public static Response Failure(Type responseType, string? requestId, string field, string code, JsonObject? scriptData = null) =>
        Failure(responseType, requestId, new Dictionary<string, string> { [field] = code }, scriptData);

    public static TResponse Failure<TResponse>(string field, string code, JsonObject? scriptData = null) where TResponse : Response =>
        (TResponse)Failure(typeof(TResponse), null, field, code, scriptData);
}
