using System.Net.WebSockets;
using Velmora.Protocol.Frames;
using Velmora.Server.Accounts;

namespace Velmora.Server.Transport;

/// <summary>
/// One client's socket: who is signed in on it and the one way to write to it. Answers and
/// pushed messages share the socket, so every write goes through <see cref="Send"/>.
/// </summary>
public sealed class GameSession
{
    private readonly WebSocket? socket;
    private readonly TimeSpan sendTimeout;
    private readonly SemaphoreSlim sendLock = new(1, 1);
    private Player? player;

    /// <param name="sendTimeout">
    /// How long one write may wait for a client that reads nothing, in real time: the writer is often
    /// another player's request or the scheduler, which must not hang on this socket.
    /// </param>
    internal GameSession(string id, WebSocket? socket, string remoteAddress, DateTimeOffset startedAt, TimeSpan sendTimeout)
    {
        Id = id;
        this.socket = socket;
        RemoteAddress = remoteAddress;
        StartedAt = startedAt;
        this.sendTimeout = sendTimeout;
    }

    public string Id { get; }
    /// <summary>The client's address, for the per-address sign-in limit.</summary>
    public string RemoteAddress { get; }
    public DateTimeOffset StartedAt { get; }

    /// <summary>From the handshake: the device id (the default of a device sign-in), system and platform.</summary>
    public string? DeviceId { get; internal set; }
    public string? Os { get; internal set; }
    public string? Platform { get; internal set; }

    /// <summary>The signed-in player; null until a sign-in or a token resume.</summary>
    public Player? Player => Volatile.Read(ref player);

    internal void SetPlayer(Player? value) => Volatile.Write(ref player, value);

    private Func<CancellationToken, Task>? afterAnswer;

    /// <summary>Work whose frames must follow the answer being prepared (the reminders kept for a player who signs in); the latest wins.</summary>
    internal void AfterAnswer(Func<CancellationToken, Task> work) => Volatile.Write(ref afterAnswer, work);

    /// <summary>Runs what must follow the answer just sent, once.</summary>
    internal Task RunAfterAnswer(CancellationToken ct) => Interlocked.Exchange(ref afterAnswer, null)?.Invoke(ct) ?? Task.CompletedTask;

    /// <summary>Takes a new display name if the session is still signed in as that player.</summary>
    internal void Rename(string playerId, string displayName)
    {
        for (var current = Player; current?.Id == playerId; current = Player)
            if (Interlocked.CompareExchange(ref player, current with { DisplayName = displayName }, current) == current) return;
    }

    /// <summary>Writes one frame; false when the socket is gone (the frame is dropped).</summary>
    public async Task<bool> Send(Frame frame, CancellationToken ct)
    {
        if (socket is null || socket.State != WebSocketState.Open) return false;
        var bytes = FrameCodec.Serialize(frame);
        await sendLock.WaitAsync(ct);
        try
        {
            if (socket.State != WebSocketState.Open) return false;
            // a cancelled write aborts the WebSocket: a stalled client loses its socket, not its data
            using var stalled = new CancellationTokenSource(sendTimeout);
            using var either = CancellationTokenSource.CreateLinkedTokenSource(ct, stalled.Token);
            await socket.SendAsync(bytes, WebSocketMessageType.Text, endOfMessage: true, either.Token);
            return true;
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
            return false;
        }
        finally
        {
            sendLock.Release();
        }
    }
}
