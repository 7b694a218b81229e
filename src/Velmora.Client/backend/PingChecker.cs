using Velmora.Client.Platform;
using Velmora.Engine.Scene;

namespace GameSparksKovel;

/// <summary>
/// The liveness ping: "GetServerTime" every 2 s of real time; after 7 s without any answer the
/// connection counts as lost, <see cref="Connection.lost"/> fires and a reconnect is forced. The
/// frame loop ticks it with the frame's unscaled seconds (on a node, through <see cref="OnUpdate"/>). A long stall of one frame (a breakpoint,
/// the window dragged) adds at most 0.2 s to the silence, so it is not mistaken for a dead service.
/// </summary>
public sealed class PingChecker : Component
{
    public const double PingInterval = 2;
    public const double MaxFrameSilence = 0.2;

    /// <summary>Seconds without an answer before the connection counts as lost.</summary>
    public double timeout = 7;

    public double timeToNextPing = PingInterval;

    /// <summary>Seconds since the last answer.</summary>
    public double timer;

    /// <summary>Forced reconnects since the connection was last established.</summary>
    public int reconnected;

    private Connection? connection;

    /// <summary>Starts watching: subscribes to the connection's establishment.</summary>
    public void Start()
    {
        connection = ServerManager.Adapter.connection;
        connection.established += OnEstablished;
    }

    public void Stop()
    {
        if (connection is not null) connection.established -= OnEstablished;
        connection = null;
    }

    protected override void OnStart() => Start();

    protected override void OnUpdate() => Update(RealDeltaTime);

    protected override void OnDestroy() => Stop();

    /// <summary>One frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Update(double unscaledDelta)
    {
        if (connection is null) return;
        timer += Math.Clamp(unscaledDelta, 0, MaxFrameSilence);
        timeToNextPing -= unscaledDelta;
        if (timer > timeout)
        {
            reconnected++;
            connection.InvokeLost();
            connection.Reconnect();
            ResetTimers();
        }
        if (timeToNextPing <= 0)
        {
            timeToNextPing = PingInterval;
            Ping();
        }
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    public override void OnApplicationPause(bool paused)
    {
        if (connection is not null) connection.forcePreviewMode = paused;
    }

    private void Ping()
    {
        new GameSparksEvent(EventKeys.GetServerTime).Send().Done(_ => ResetTimers(), e =>
        {
            // an unanswered ping says nothing new: the silence keeps counting towards the loss
            if (e.Message.Contains(BackendRequestException.Timeout, StringComparison.Ordinal)) return;
            ResetTimers();
        });
    }

    private void OnEstablished()
    {
        ResetTimers();
        reconnected = 0;
    }

    private void ResetTimers()
    {
        timeToNextPing = PingInterval;
        timer = 0;
        if (reconnected > 2 && connection is not null) connection.forcePreviewMode = false;
    }
}
