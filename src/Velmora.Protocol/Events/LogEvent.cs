using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Velmora.Protocol.Frames;
using Velmora.Protocol.Session;

namespace Velmora.Protocol.Events;

/// <summary>
/// A custom event: the event's key and its attributes as top-level keys beside "eventKey"
/// (all but "clientInfo" and "challengeInstanceId" land in <see cref="Attributes"/>).
/// </summary>
public sealed record LogEventRequest : Request<LogEventResponse>
{
    /// <summary>The event's name ("GetServerTime", "SetPlayerScriptData", ...).</summary>
    public required string EventKey { get; init; }

    /// <summary>The client information record every custom event carries.</summary>
    public ClientInfo? ClientInfo { get; init; }

    /// <summary>The battle's challenge, for events sent about one ("" while it is unpublished).</summary>
    public string? ChallengeInstanceId { get; init; }

    private JsonObject? attributes;
    private Dictionary<string, JsonElement>? wireAttributes;

    /// <summary>The event's own attributes, as they stood at the top level of the frame.</summary>
    [JsonIgnore]
    public JsonObject? Attributes
    {
        get => attributes ??= ExtensionData.ToObject(wireAttributes);
        init { attributes = value; wireAttributes = null; }
    }

    [JsonExtensionData, JsonInclude]
    private Dictionary<string, JsonElement>? WireAttributes
    {
        get => attributes is not null ? ExtensionData.ToWire(attributes) : wireAttributes;
        set => wireAttributes = value;
    }

    /// <summary>An event with the given attributes (written at the top level of the frame).</summary>
    public static LogEventRequest Create(string eventKey, JsonObject? attributes = null, ClientInfo? clientInfo = null,
        string? requestId = null, string? challengeInstanceId = null) =>
        new()
        {
            EventKey = eventKey, Attributes = attributes, ClientInfo = clientInfo,
            RequestId = requestId, ChallengeInstanceId = challengeInstanceId,
        };
}

/// <summary>The answer to a custom event: its data is <see cref="Response.ScriptData"/>.</summary>
public sealed record LogEventResponse : Response;
