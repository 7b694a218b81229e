using Velmora.Client;
using Velmora.Client.Platform;
using Velmora.Client.Util;
using Velmora.Protocol.Accounts;
using Velmora.Protocol.Frames;

namespace GameSparksKovel;

/// <summary>
/// The game's view of the session: the backend client's availability and sign-in turned into the
/// game events <see cref="established"/>, <see cref="authenticated"/> and <see cref="lost"/> (fired by
/// the liveness ping), device re-authentication, plain reconnects, the switch to the preview
/// service, and sending requests and custom events.
/// </summary>
public sealed class Connection
{
    public const string WasLoggedKey = "wasLogged";

    /// <summary>The session's most recently created connection (in practice its only one).</summary>
    public static Connection? instance
    {
        get => ClientSession.Current.connection;
        set => ClientSession.Current.connection = value;
    }

    /// <summary>Emptied when the session stops (the challenge model installs its list reset here).</summary>
    public static Action? challengeListReset
    {
        get => ClientSession.Current.challengeListReset;
        set => ClientSession.Current.challengeListReset = value;
    }

    private readonly ClientPlatform platform;
    private readonly BackendClient client;

    public Connection(ClientPlatform platform)
    {
        this.platform = platform;
        client = platform.Backend;
        forcePreviewMode = client.Settings?.PreviewBuild ?? false;
        client.Availability += available =>
        {
            // a lost session is noticed by the liveness ping, not here
            if (available) established?.Invoke();
        };
        client.Authenticated += _ =>
        {
            signedOut = false;
            authenticated?.Invoke();
        };
        instance = this;
    }

    /// <summary>The session came up.</summary>
    public event Action? established;

    /// <summary>The liveness ping heard nothing for too long.</summary>
    public event Action? lost;

    /// <summary>The session became signed in; one handler, a later assignment replaces it.</summary>
    public Action? authenticated;

    /// <summary>
    /// Set once the client was switched to the preview service, and while the application is
    /// paused; while set, the connection alerts stay away.
    /// </summary>
    public bool forcePreviewMode;

    // Logout counts the session as signed out at once, although the client drops it only with the
    // reset that follows; the next sign-in (a login, or the stored token on a reconnect) clears it.
    private bool signedOut;

    /// <summary>Declares the connection lost (the liveness ping's verdict).</summary>
    internal void InvokeLost() => lost?.Invoke();

    public bool IsAuthenticated() => client.IsAuthenticated && !signedOut;

    public bool HasAuthToken() => IsAuthenticated();

    /// <summary>
    /// After a credential sign-in in an earlier run, signs the device in again. A session that the
    /// stored token has already signed in is left as it is: a device sign-in could only replace
    /// the player it holds.
    /// </summary>
    public void Start()
    {
        if (platform.Preferences.GetInt(WasLoggedKey, 0) != 1 || client.IsAuthenticated) return;
        client.Send(new DeviceAuthenticationRequest())
            .Catch(e => platform.Log.Warning("Device authentication: " + e.Message));
    }

    /// <summary>Drops the session and its token and forgets the cached challenges.</summary>
    public void Stop()
    {
        client.Reset();
        challengeListReset?.Invoke();
    }

    public void Reset()
    {
        Stop();
        Start();
    }

    /// <summary>Drops the socket and connects again at once.</summary>
    public void Reconnect() => client.Reconnect();

    /// <summary>Counts the session as signed out and forgets that a player signed in with credentials on this device.</summary>
    public void ResetAuthToken()
    {
        signedOut = true;
        platform.Preferences.SetInt(WasLoggedKey, 0);
        platform.Preferences.Save();
    }

    /// <summary>
    /// Moves the client to the preview service when <paramref name="preview"/> asks for it (the
    /// store-review accounts live there). Never moves back within a run. Resolves once the client
    /// is available again; never rejects.
    /// </summary>
    public Promise reconnectIfNecessary(bool preview)
    {
        if (forcePreviewMode == preview) return Promise.Resolved();
        forcePreviewMode = preview;
        if (client.Settings?.PreviewBuild == true || !preview) return Promise.Resolved();

        GameSparksInitializer.previewForced = true;
        new GameSparksInitializer().Initialize(platform);

        var switched = new Promise();
        var timer = default(ITimer);
        timer = platform.Clock.CreateTimer(_ => platform.MainThread.Post(() =>
        {
            timer?.Dispose();
            if (client.IsAvailable) { switched.Resolve(); return; }
            Action<bool>? once = null;
            once = available =>
            {
                if (!available) return;
                client.Availability -= once;
                switched.Resolve();
            };
            client.Availability += once;
        }), null, TimeSpan.FromSeconds(0.25), Timeout.InfiniteTimeSpan);
        return switched;
    }

    /// <summary>Sends a custom event; resolves with the answer's script data (an empty NULL value without).</summary>
    public Promise<JsonValue> SendEvent(GameSparksEvent ev) =>
        new LogEventRequest(ev).Send().Then(answer =>
            JSONGSDataConverter.JSONObject(answer.ScriptData is { } data ? GSData.FromJson(data) : null));

    /// <summary>Hands a prepared request to the backend client unchanged.</summary>
    public Promise<TResponse> Send<TResponse>(Request<TResponse> request) where TResponse : Response =>
        client.Send(request);
}
