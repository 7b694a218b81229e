/*
 * Runs a minimal WebSocket server that returns each message as text, giving the service benchmark
 * a baseline. Run starts the server, prints its bound addresses, then waits for shutdown. Each
 * connection has its own socket, buffer and loop, so connections share no state here.
 */
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;

namespace Velmora.Bench.Service;

/// <summary>The floor to compare with: Kestrel's WebSocket sending every text frame straight back, at /ws like the service.</summary>
internal static class EchoServer
{
    /// <summary>Serves until the process is killed; announces its port the way the service does.</summary>
    public static async Task<int> Run()
    {
        var builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.UseWebSockets();
        app.Map("/ws", async context =>
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            // Reused for each message on the connection; a whole message has to fit in it.
            var buffer = new byte[64 * 1024];
            try
            {
                while (socket.State == WebSocketState.Open)
                {
                    var count = 0;
                    ValueWebSocketReceiveResult result;
                    do
                    {
                        // Appends each fragment after the last: pieces of 1,000 and 200 bytes go
                        // back as one message of 1,200.
                        result = await socket.ReceiveAsync(buffer.AsMemory(count), context.RequestAborted);
                        count += result.Count;
                    } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                    if (result.MessageType == WebSocketMessageType.Close) break;
                    await socket.SendAsync(buffer.AsMemory(0, count), WebSocketMessageType.Text, true, context.RequestAborted);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
            }
        });
        await app.StartAsync();
        foreach (var address in app.Urls) Console.WriteLine("Now listening on: " + address);
        await Microsoft.Extensions.Hosting.HostingAbstractionsHostExtensions.WaitForShutdownAsync(app);
        return 0;
    }
}
