using Velmora.Client.Util;
using Velmora.Engine.Services;
using Velmora.Protocol.Accounts;
using Velmora.Protocol.Frames;
using Velmora.Protocol.Session;

namespace Velmora.Client.Platform;

/// <summary>
/// Our client of the game service: one WebSocket session, the availability and authentication
/// notifications, disconnect / reconnect / reset, typed requests with a time-out, the stored
/// token of the last sign-in and pushed messages. Every notification, answer and message is
/// delivered on the main thread (through the queue the frame loop drains), so promises settle
/// there. Request ids are the client's own; answers are matched by them.
/// </summary>
public sealed class BackendClient : ISocketEvents, IDisposable
{
    private readonly Dictionary<string, PendingRequest> pending = new();
    private readonly MainThreadQueue mainThread;
    private readonly ITokenStore tokens;
    private readonly IDeviceInfo device;
    private readonly TimeProvider clock;
    private readonly ILog log;
    private readonly BackendSocket socket;
    private readonly string deviceId;
    private volatile string? token;
    private int acceptedSession = -1;
    private long requestCount;

    public BackendClient(MainThreadQueue mainThread, ILog log, ITokenStore tokens, IDeviceInfo device, string deviceId,
        TimeProvider? clock = null)
    {
        this.mainThread = mainThread;
        this.log = log;
        this.tokens = tokens;
        this.device = device;
        this.deviceId = deviceId;
        this.clock = clock ?? TimeProvider.System;
        token = tokens.Load();
        socket = new BackendSocket(mainThread, this, Handshake, this.clock, log);
    }

    /// <summary>The settings in force; null until <see cref="Configure"/>.</summary>
    public ClientSettings? Settings { get; private set; }

    /// <summary>True while a socket session with the service is up.</summary>
    public bool IsAvailable { get; private set; }

    /// <summary>True while the session is signed in.</summary>
    public bool IsAuthenticated { get; private set; }

    /// <summary>The signed-in player's id, while signed in.</summary>
    public string? UserId { get; private set; }

    /// <summary>The id the service gave the current socket session.</summary>
    public string? SessionId { get; private set; }

    /// <summary>True while the client holds the token of an earlier sign-in.</summary>
    public bool HasStoredToken => token is not null;

    /// <summary>Requests sent and not yet answered or timed out.</summary>
    internal int WaitingRequests => pending.Count;

    /// <summary>Fired on the main thread when the session comes up (true) or goes down (false).</summary>
    public event Action<bool>? Availability;

    /// <summary>Fired on the main thread with the player id whenever the session becomes signed in.</summary>
    public event Action<string>? Authenticated;

    /// <summary>Every message the service pushes, on the main thread.</summary>
    public event Action<Message>? MessageReceived;

    /// <summary>Takes the settings and connects to the address they name (again, when it changed).</summary>
    public void Configure(ClientSettings settings)
    {
        Settings = settings;
        if (settings.ActiveAddress.Length > 0) socket.Connect(settings.ActiveAddress);
        else log.Warning("The backend client's settings name no service address");
    }

    /// <summary>Closes the session and stays offline until <see cref="Reconnect"/>.</summary>
    public void Disconnect()
    {
        socket.Disconnect();
        MarkDown();
    }

    /// <summary>Closes the session and connects again at once (signing in again with the stored token).</summary>
    public void Reconnect()
    {
        MarkDown();
        socket.Restart();
    }

    /// <summary>Forgets the session and the stored token and connects again, signed out.</summary>
    public void Reset()
    {
        token = null;
        tokens.Clear();
        MarkDown();
        socket.Restart();
    }

    /// <summary>
    /// Sends a request. The promise resolves with the answer; it rejects with a
    /// <see cref="BackendRequestException"/> when the service refuses it or gives no answer in time.
    /// A request made while there is no session waits for the next one.
    /// </summary>
    public Promise<TResponse> Send<TResponse>(Request<TResponse> request) where TResponse : Response
    {
        var promise = new Promise<TResponse>();
        var id = "r" + ++requestCount;
        var framed = request with { RequestId = id };
        var outgoing = new OutgoingFrame(FrameCodec.Serialize(framed), id);
        var timeout = TimeSpan.FromSeconds(Settings?.RequestTimeoutSeconds is > 0 and var seconds ? seconds : 10);
        var timer = clock.CreateTimer(_ => mainThread.Post(() => TimeOut(id)), null, timeout, Timeout.InfiniteTimeSpan);
        pending[id] = new PendingRequest(outgoing, timer, answer =>
        {
            if (answer.HasErrors) promise.Reject(new BackendRequestException(answer.Error!, answer.ScriptData));
            else if (answer is TResponse typed) promise.Resolve(typed);
            else promise.Reject(new BackendRequestException(
                new Dictionary<string, string> { [ErrorFields.Class] = ErrorCodes.Invalid }, answer.ScriptData));
        }, error => promise.Reject(error));
        socket.Enqueue(outgoing);
        return promise;
    }

    public void Dispose()
    {
        socket.Dispose();
        foreach (var request in pending.Values) request.Timer.Dispose();
        pending.Clear();
    }

    private AuthenticatedConnectRequest Handshake() => new()
    {
        Os = ClientPlatform.OsOf(device.Platform),
        Platform = device.Platform,
        DeviceId = deviceId,
        AuthToken = token,
    };

    private void TimeOut(string id)
    {
        if (!pending.Remove(id, out var request)) return;
        request.Frame.Abandon();
        request.Timer.Dispose();
        request.Fail(BackendRequestException.TimedOut());
    }

    private void MarkDown()
    {
        acceptedSession = -1;
        var wasAvailable = IsAvailable;
        IsAvailable = false;
        IsAuthenticated = false;
        UserId = null;
        SessionId = null;
        if (wasAvailable) Availability?.Invoke(false);
    }

    void ISocketEvents.Connected(int session, AuthenticatedConnectResponse answer)
    {
        acceptedSession = session;
        SessionId = answer.SessionId;
        IsAvailable = true;
        if (answer.AuthToken is { Length: > 0 }) StoreToken(answer.AuthToken);
        if (answer.UserId is { Length: > 0 } userId)
        {
            IsAuthenticated = true;
            UserId = userId;
        }
        else if (token is not null)
        {
            // the service no longer accepts the token (expired or revoked): nothing to resume with
            token = null;
            tokens.Clear();
        }
        Availability?.Invoke(true);
        if (IsAuthenticated) Authenticated?.Invoke(UserId!);
    }

    void ISocketEvents.Disconnected(int session)
    {
        if (session == acceptedSession) MarkDown();
    }

    void ISocketEvents.Received(int session, Frame frame)
    {
        // frames of a session dropped by Reset or Reconnect belong to a session that is gone
        if (session != acceptedSession) return;
        switch (frame)
        {
            case Response response:
                Answer(response);
                break;
            case Message message:
                MessageReceived?.Invoke(message);
                break;
        }
    }

    private void Answer(Response response)
    {
        if (response.RequestId is null || !pending.Remove(response.RequestId, out var request))
        {
            log.Warning("An answer for no waiting request: " + FrameTypes.NameOf(response) + " " + response.RequestId);
            return;
        }
        request.Timer.Dispose();
        var signedIn = SignedInPlayer(response);
        request.Complete(response);
        if (signedIn is not null && !(IsAuthenticated && UserId == signedIn))
        {
            IsAuthenticated = true;
            UserId = signedIn;
            Authenticated?.Invoke(signedIn);
        }
    }

    /// <summary>The player a successful sign-in answer names (storing its token), or null.</summary>
    private string? SignedInPlayer(Response response)
    {
        if (response.HasErrors) return null;
        var (authToken, userId) = response switch
        {
            AuthenticationResponse a => (a.AuthToken, a.UserId),
            RegistrationResponse r => (r.AuthToken, r.UserId),
            DeviceAuthenticationResponse d => (d.AuthToken, d.UserId),
            // a password change ends the account's other tokens, this session's old one with them
            ChangeUserDetailsResponse c => (c.AuthToken, null),
            _ => (null, null),
        };
        if (authToken is { Length: > 0 }) StoreToken(authToken);
        return userId is { Length: > 0 } ? userId : null;
    }

    private void StoreToken(string value)
    {
        token = value;
        tokens.Save(value);
    }

    private sealed record PendingRequest(OutgoingFrame Frame, ITimer Timer, Action<Response> Complete, Action<Exception> Fail);
}
