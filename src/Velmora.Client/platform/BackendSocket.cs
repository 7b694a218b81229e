/*
 * Keeps one WebSocket session at a time alive on a background loop and carries frames both ways.
 * Connect starts the loop, and each pass of it runs one session: connect, handshake, then a reader
 * and a writer side by side until either the socket closes or the session is cancelled. Callers
 * steer the loop only through a few shared flags and two cancellation sources, one that ends the
 * running session and one that cuts a pause short. The outbox outlives sessions, so unsent frames
 * carry over to the next socket.
 */
using System.Buffers;
using System.Net.WebSockets;
using System.Threading.Channels;
using Velmora.Engine.Services;
using Velmora.Protocol.Frames;
using Velmora.Protocol.Session;

namespace Velmora.Client.Platform;

/// <summary>A frame waiting to go out; a request that has given up on its answer is dropped unsent.</summary>
internal sealed class OutgoingFrame(byte[] utf8, string? requestId)
{
    /// <summary>
    /// Volatile because the writer reads it on a background thread while Abandon may be called from
    /// another. It only ever goes from false to true.
    /// </summary>
    private volatile bool abandoned;

    public byte[] Utf8 { get; } = utf8;
    public string? RequestId { get; } = requestId;
    public bool Abandoned => abandoned;
    public void Abandon() => abandoned = true;
}

/// <summary>What the socket reports; every call arrives on the main thread through the queue.</summary>
internal interface ISocketEvents
{
    /// <summary>
    /// Posted once per accepted handshake, ahead of that session's Received calls and its single
    /// Disconnected. A refused or failed handshake reports nothing here.
    /// </summary>
    void Connected(int session, AuthenticatedConnectResponse answer);
    void Disconnected(int session);
    void Received(int session, Frame frame);
}

/// <summary>
/// The background half of the backend client: one WebSocket at a time, the handshake, the reader
/// and the writer, and reconnecting with a growing pause after a failure. It touches no game
/// state; everything it learns is posted to the main-thread queue. Frames queued while there is
/// no socket wait in order and go out after the next handshake.
/// </summary>
internal sealed class BackendSocket : IDisposable
{
    private const int MaxFrameBytes = 16 * 1024 * 1024;
    private static readonly TimeSpan MaxPause = TimeSpan.FromSeconds(10);

    private readonly Channel<OutgoingFrame> outbox = Channel.CreateUnbounded<OutgoingFrame>(new UnboundedChannelOptions { SingleReader = true });
    private readonly MainThreadQueue mainThread;
    private readonly ISocketEvents events;
    private readonly Func<AuthenticatedConnectRequest> handshake;
    private readonly TimeProvider clock;
    private readonly ILog log;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Guards wake, session and loop; the volatile fields below are read and written without it.
    /// </summary>
    private readonly object gate = new();

    private CancellationTokenSource wake = new();
    private CancellationTokenSource? session;
    private Task? loop;
    private volatile string? address;
    private volatile bool wanted;
    /// <summary>
    /// Set by Restart and cleared just before each session, so a true value afterwards means the
    /// session was ended in order to reconnect without a pause.
    /// </summary>
    private volatile bool restartNow;
    private int sessionCount;

    public BackendSocket(MainThreadQueue mainThread, ISocketEvents events, Func<AuthenticatedConnectRequest> handshake,
        TimeProvider clock, ILog log)
    {
        this.mainThread = mainThread;
        this.events = events;
        this.handshake = handshake;
        this.clock = clock;
        this.log = log;
    }

    /// <summary>Connects to <paramref name="serviceAddress"/> (dropping a socket to another address).</summary>
    public void Connect(string serviceAddress)
    {
        var changed = address != serviceAddress;
        address = serviceAddress;
        wanted = true;
        // Under the gate, so that two calls cannot start two loops; later calls reuse the running
        // one.
        lock (gate) loop ??= Task.Run(RunAsync);
        // With the same address a live session is left alone, and only a pause between attempts is
        // cut short.
        if (changed) Restart();
        else Wake();
    }

    /// <summary>Closes the socket and stays away until <see cref="Connect"/> or <see cref="Restart"/>.</summary>
    public void Disconnect()
    {
        wanted = false;
        DropSession();
    }

    /// <summary>Closes the socket and connects again at once.</summary>
    public void Restart()
    {
        // Before the first Connect there is no address, so a restart then leaves the socket
        // unwanted.
        wanted = address is not null;
        // Must be set before the session is dropped, or the loop could see the session end and
        // begin a pause first.
        restartNow = true;
        DropSession();
        Wake();
    }

    /// <summary>
    /// The channel is unbounded, so this never waits; after Dispose the frame is silently
    /// discarded.
    /// </summary>
    public void Enqueue(OutgoingFrame frame) => outbox.Writer.TryWrite(frame);

    public void Dispose()
    {
        // Session and pause tokens are both linked to this source, so the loop ends from either
        // state. Dispose does not wait for it.
        stop.Cancel();
        outbox.Writer.TryComplete();
    }

    private void DropSession()
    {
        lock (gate) session?.Cancel();
    }

    private void Wake()
    {
        CancellationTokenSource previous;
        lock (gate)
        {
            // The new source is in place before the old one is cancelled, so a loop that resumes
            // at once picks up a fresh token.
            previous = wake;
            wake = new CancellationTokenSource();
        }
        previous.Cancel();
    }

    private async Task RunAsync()
    {
        var failures = 0;
        while (!stop.IsCancellationRequested)
        {
            CancellationToken woken;
            // Taken before wanted and address are read: a Connect landing after those reads
            // cancels this very token, and the pause below ends immediately instead of missing the
            // change.
            lock (gate) woken = wake.Token;
            var target = address;
            if (!wanted || string.IsNullOrEmpty(target))
            {
                await PauseAsync(Timeout.InfiniteTimeSpan, woken);
                continue;
            }
            restartNow = false;
            var established = await RunSessionAsync(target);
            failures = established ? 0 : failures + 1;
            if (restartNow || stop.IsCancellationRequested) continue;
            // Doubles from one second up to the cap: failures 0 or 1 give 1 s, then 2, 4 and 8 s,
            // and the fifth gives 10 s rather than 16.
            var pause = TimeSpan.FromSeconds(Math.Min(MaxPause.TotalSeconds, Math.Pow(2, Math.Max(0, failures - 1))));
            await PauseAsync(pause, woken);
        }
    }

    private async Task PauseAsync(TimeSpan pause, CancellationToken woken)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(stop.Token, woken);
        try { await Task.Delay(pause, clock, either.Token); }
        catch (OperationCanceledException) { }
    }

    private async Task<bool> RunSessionAsync(string target)
    {
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        lock (gate) session = cancel;
        var number = Interlocked.Increment(ref sessionCount);
        var established = false;
        using var socket = new ClientWebSocket();
        try
        {
            await socket.ConnectAsync(new Uri(target), cancel.Token);
            // Built anew for every connection, on this background loop rather than the main
            // thread.
            var hello = handshake() with { RequestId = "connect-" + number };
            await socket.SendAsync(FrameCodec.Serialize(hello), WebSocketMessageType.Text, true, cancel.Token);
            var first = await ReceiveAsync(socket, cancel.Token);
            if (first is not AuthenticatedConnectResponse answer || answer.HasErrors)
            {
                log.Warning("Backend handshake refused: " + (first is Response r && r.Error is not null ? string.Join(",", r.Error) : first?.GetType().Name ?? "closed"));
                return false;
            }
            established = true;
            mainThread.Post(() => events.Connected(number, answer));
            // Started only after the handshake is accepted, so no queued frame can go out ahead of
            // it.
            var writer = WriteAsync(socket, cancel.Token);
            try
            {
                while (await ReceiveAsync(socket, cancel.Token) is { } frame)
                    mainThread.Post(() => events.Received(number, frame));
            }
            finally
            {
                // The writer may be idle on an empty outbox, so it is cancelled, then awaited: the
                // outbox allows a single reader, and the next session starts its own.
                cancel.Cancel();
                await writer;
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is WebSocketException or IOException or UriFormatException or ArgumentException or InvalidOperationException)
        {
            if (!cancel.IsCancellationRequested) log.Warning("Backend socket: " + e.Message);
        }
        finally
        {
            // Cleared under the gate before the source is disposed, so DropSession cannot cancel a
            // disposed one.
            lock (gate) if (session == cancel) session = null;
            if (established) mainThread.Post(() => events.Disconnected(number));
            socket.Abort();
        }
        return established;
    }

    private async Task WriteAsync(ClientWebSocket socket, CancellationToken cancel)
    {
        try
        {
            while (await outbox.Reader.WaitToReadAsync(cancel))
            {
                // peek first: a frame whose send fails stays queued for the next socket
                if (!outbox.Reader.TryPeek(out var frame)) continue;
                if (!frame.Abandoned) await socket.SendAsync(frame.Utf8, WebSocketMessageType.Text, true, cancel);
                // Reached after a completed send or for an abandoned frame, which is thus removed
                // without being sent.
                outbox.Reader.TryRead(out _);
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is WebSocketException or IOException or InvalidOperationException)
        {
            if (!cancel.IsCancellationRequested) log.Warning("Backend socket send: " + e.Message);
        }
    }

    /// <summary>The next frame, or null when the socket closed. An unreadable frame is logged and skipped.</summary>
    private async Task<Frame?> ReceiveAsync(ClientWebSocket socket, CancellationToken cancel)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer.GetMemory(4096), cancel);
            if (result.MessageType == WebSocketMessageType.Close) return null;
            buffer.Advance(result.Count);
            // Checked as fragments accumulate, not only at the end of a message. The exception
            // ends the session, and the loop then reconnects.
            if (buffer.WrittenCount > MaxFrameBytes) throw new InvalidOperationException("a frame from the service is too large");
            if (!result.EndOfMessage) continue;
            var read = FrameCodec.Read(buffer.WrittenSpan);
            if (read.Frame is not null) return read.Frame;
            log.Warning($"Unreadable frame from the service ({read.ClassName ?? "no @class"}): {string.Join(",", read.Error ?? [])}");
            buffer.Clear();
        }
    }
}
