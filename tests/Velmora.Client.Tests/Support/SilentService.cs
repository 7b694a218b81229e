using System.Net;
using System.Net.WebSockets;
using Velmora.Protocol.Frames;
using Velmora.Protocol.Session;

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
        (listener, var port) = Listen();
        SocketAddress = new Uri($"ws://127.0.0.1:{port}/ws");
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
                if (frame.EndOfMessage) Interlocked.Increment(ref RequestsHeard);
            }
        }
        catch (Exception) when (stop.IsCancellationRequested || socket.State != WebSocketState.Open) { }
        finally { socket.Abort(); }
    }

    /// <summary>
    /// Starts on a port that was free a moment ago. HttpListener cannot take port 0, so another process
    /// (the other test projects run beside this one) may take the port in between; then another one is tried.
    /// </summary>
    private static (HttpListener Listener, int Port) Listen()
    {
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                listener.Close();
            }
        }
    }

    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        listener.Close();
        try { await serving; } catch (ObjectDisposedException) { }
    }
}
