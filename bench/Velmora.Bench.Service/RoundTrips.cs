using System.Net.WebSockets;
using System.Text;

namespace Velmora.Bench.Service;

/// <summary>
/// Round trips over WebSockets: each connection sends one frame, waits for the answer, sends the next
/// (a <see cref="ClosedLoop"/> of connections).
/// </summary>
internal static class RoundTrips
{
    public static Task<Measured> PerSecond(IReadOnlyList<ClientWebSocket> sockets, Func<int, byte[]> frameFor, TimeSpan warmUp, TimeSpan window,
        Action<string>? checkFirstAnswer = null) =>
        ClosedLoop.PerSecond(sockets.Count, index =>
        {
            var socket = sockets[index];
            var buffer = new byte[64 * 1024];
            var first = true;
            var sequence = 0;
            Func<Task> once = async () =>
            {
                await socket.SendAsync(frameFor(sequence++), WebSocketMessageType.Text, true, CancellationToken.None);
                var count = await Receive(socket, buffer);
                if (first)
                {
                    checkFirstAnswer?.Invoke(Encoding.UTF8.GetString(buffer, 0, count));
                    first = false;
                }
            };
            return Task.FromResult<(IAsyncDisposable?, Func<Task>)>((null, once));
        }, warmUp, window);

    public static async Task<List<ClientWebSocket>> Connect(Uri address, int count)
    {
        var sockets = new List<ClientWebSocket>();
        // a few at a time: a thousand at once overrun the listen backlog
        foreach (var chunk in Enumerable.Range(0, count).Chunk(50))
            sockets.AddRange(await Task.WhenAll(chunk.Select(async _ =>
            {
                var socket = new ClientWebSocket();
                await socket.ConnectAsync(address, CancellationToken.None);
                return socket;
            })));
        return sockets;
    }

    public static async Task Close(IEnumerable<ClientWebSocket> sockets)
    {
        foreach (var socket in sockets)
        {
            try { await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None); }
            catch (WebSocketException) { }
            socket.Dispose();
        }
    }

    /// <summary>Sends one frame and returns the answer's text (for the sign-in before the measurement).</summary>
    public static async Task<string> Ask(ClientWebSocket socket, string frame)
    {
        await socket.SendAsync(Encoding.UTF8.GetBytes(frame), WebSocketMessageType.Text, true, CancellationToken.None);
        var buffer = new byte[64 * 1024];
        var count = await Receive(socket, buffer);
        return Encoding.UTF8.GetString(buffer, 0, count);
    }

    /// <summary>Reads one whole message into <paramref name="buffer"/> and returns its length.</summary>
    private static async Task<int> Receive(ClientWebSocket socket, byte[] buffer)
    {
        var count = 0;
        ValueWebSocketReceiveResult result;
        do
        {
            result = await socket.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
            count += result.Count;
        } while (!result.EndOfMessage);
        return count;
    }
}
