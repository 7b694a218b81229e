using Velmora.Protocol.Frames;

namespace Velmora.Protocol.Session;

/// <summary>
/// The first frame on a new socket. With the token of an earlier sign-in the session is
/// signed in again at once (the answer then names the player).
/// </summary>
public sealed record AuthenticatedConnectRequest : Request<AuthenticatedConnectResponse>
{
    /// <summary>"ios", "android", "webgl" or "windowsphone" (the client's own word for its system).</summary>
    public string? Os { get; init; }
    /// <summary>The engine's platform name ("Android", "IPhonePlayer", ...).</summary>
    public string? Platform { get; init; }
    /// <summary>An id of the device, stable across runs.</summary>
    public string? DeviceId { get; init; }
    /// <summary>The token of an earlier sign-in, when the client holds one.</summary>
    public string? AuthToken { get; init; }
}

/// <summary>The handshake's answer.</summary>
public sealed record AuthenticatedConnectResponse : Response
{
    /// <summary>The id of this socket's session (absent only from an error answer).</summary>
    public string? SessionId { get; init; }
    /// <summary>The signed-in player, when the request's token was valid.</summary>
    public string? UserId { get; init; }
    /// <summary>A token to store instead of the one the client holds, when the service hands out a new one.</summary>
    public string? AuthToken { get; init; }
}

/// <summary>Ends the session on purpose (the socket may stay open, signed out).</summary>
public sealed record EndSessionRequest : Request<EndSessionResponse>;

/// <summary>The answer to <see cref="EndSessionRequest"/>.</summary>
public sealed record EndSessionResponse : Response
{
    /// <summary>How long the session lasted, in seconds.</summary>
    public long? SessionDuration { get; init; }
}

/// <summary>Registers the device for push notifications.</summary>
public sealed record PushRegistrationRequest : Request<PushRegistrationResponse>
{
    /// <summary>The push channel's kind ("FCM").</summary>
    public required string DeviceOS { get; init; }
    /// <summary>The push channel's token for this device.</summary>
    public required string PushId { get; init; }
}

/// <summary>The answer to <see cref="PushRegistrationRequest"/>.</summary>
public sealed record PushRegistrationResponse : Response
{
    /// <summary>The id under which the service keeps this registration.</summary>
    public string? RegistrationId { get; init; }
}

/// <summary>One analytics event of the client.</summary>
public sealed record AnalyticsRequest : Request<AnalyticsResponse>
{
    /// <summary>The event's name.</summary>
    public string? Key { get; init; }
    /// <summary>The event's data.</summary>
    public System.Text.Json.Nodes.JsonObject? Data { get; init; }
    /// <summary>Marks the start of a timed event.</summary>
    public bool? Start { get; init; }
    /// <summary>Marks the end of a timed event.</summary>
    public bool? End { get; init; }
}

/// <summary>The answer to <see cref="AnalyticsRequest"/> (no fields).</summary>
public sealed record AnalyticsResponse : Response;
