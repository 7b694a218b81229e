using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Velmora.Protocol.Frames;

/// <summary>
/// One JSON text frame on the game socket. Every frame is an object whose "@class" names its
/// type with a leading dot (".AuthenticationRequest"); <see cref="FrameTypes"/> is the one
/// place that maps those names to these types.
/// </summary>
public abstract record Frame;

/// <summary>A frame the client sends; the service answers it with the matching response.</summary>
public abstract record Request : Frame
{
    /// <summary>Chosen by the client; the response echoes it so answers can be matched to requests.</summary>
    public string? RequestId { get; init; }
}

/// <summary>A request whose answer is a <typeparamref name="TResponse"/>.</summary>
/// <typeparam name="TResponse">The response frame the service answers with.</typeparam>
public abstract record Request<TResponse> : Request where TResponse : Response;

/// <summary>The service's answer to one request.</summary>
public abstract record Response : Frame
{
    /// <summary>The <see cref="Request.RequestId"/> of the request this answers.</summary>
    public string? RequestId { get; init; }

    /// <summary>
    /// Set when the request failed: field → upper-case code, e.g. {"DETAILS":"UNRECOGNISED"}.
    /// <see cref="ErrorCodes"/> names the codes and <see cref="ErrorFields"/> the fields that are no request field.
    /// </summary>
    public Dictionary<string, string>? Error { get; init; }

    /// <summary>Free-form data of the answer (a custom event's answer, a maintenance message, ...).</summary>
    public JsonObject? ScriptData { get; init; }

    /// <summary>True when <see cref="Error"/> holds at least one entry.</summary>
    [JsonIgnore]
    public bool HasErrors => Error is { Count: > 0 };
}

/// <summary>A frame the service pushes without being asked (".ScriptMessage", ".ChallengeWonMessage", ...).</summary>
public abstract record Message : Frame;
