/*
 * Accepts WebSocket clients on loopback, answers the first frame of each connection as its
 * handshake and only counts what follows, so a test can see requests go out and stay unanswered.
 * The constructor starts the accept loop, the loop gives each connection its own task, and
 * disposal ends them through the shared token and the closed listener.
 */
using System.Net;
using System.Net.WebSockets;
using Velmora.Protocol.Frames;
using Velmora.Protocol.Session;
using Velmora.Tests.Shared;

namespace Velmora.Client.Tests.Support;

/// <summary>
/// A peer that completes the handshake and then answers nothing: what a stalled service looks
/// like from the client. Listens on a free loopback port.
/// </summary>
public sealed class SilentService : IAsyncDisposable
{
    private readonly HttpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Task serving;

    public SilentService()
    {
        (listener, var url) = LoopbackListener.Start();
        SocketAddress = new Uri($"ws://127.0.0.1:{url.Port}/ws");
        serving = Task.Run(ServeAsync);
    }

    public Uri SocketAddress { get; }

    /// <summary>Request frames that arrived (and were never answered).</summary>
    public int RequestsHeard;

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // GetContextAsync takes no token, so closing the listener is what ends this wait; the
            // exception then leaves the loop.
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => HoldAsync(context));
        }
    }

    private async Task HoldAsync(HttpListenerContext context)
    {
        var socket = (await context.AcceptWebSocketAsync(null)).WebSocket;
        var buffer = new byte[64 * 1024];
        try
        {
            var hello = await socket.ReceiveAsync(buffer, stop.Token);
            var request = (AuthenticatedConnectRequest)FrameCodec.Deserialize(buffer.AsSpan(0, hello.Count));
            var answer = new AuthenticatedConnectResponse { SessionId = "silent", RequestId = request.RequestId };
            await socket.SendAsync(FrameCodec.Serialize(answer), WebSocketMessageType.Text, true, stop.Token);
            while (socket.State == WebSocketState.Open)
            {
                var frame = await socket.ReceiveAsync(buffer, stop.Token);
                if (frame.MessageType == WebSocketMessageType.Close) break;
                // A message may arrive in several pieces, so only its last one counts: three
                // pieces add 1. The increment is interlocked because each connection runs on its
                // own task.
                if (frame.EndOfMessage) Interlocked.Increment(ref RequestsHeard);
            }
        }
        catch (Exception) when (stop.IsCancellationRequested || socket.State != WebSocketState.Open) { }
        finally { socket.Abort(); }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelled before the listener closes, so receives that break off are already seen as
        // part of stopping by the filter in HoldAsync.
        stop.Cancel();
        LoopbackListener.Close(listener);
        try { await serving; } catch (ObjectDisposedException) { }
    }
}
