using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;

namespace Velmora.Bench.Service;

/// <summary>
/// Closed-loop load: each connection sends one frame, waits for the answer, sends the next.
/// Counts completed round trips over a measured window after a warm-up.
/// </summary>
internal static class RoundTrips
{
    public static async Task<Measured> PerSecond(IReadOnlyList<ClientWebSocket> sockets, Func<int, byte[]> frameFor, TimeSpan warmUp, TimeSpan window,
        Action<string>? checkFirstAnswer = null)
    {
        var measuring = 0;
        long counted = 0;
        var stop = false;
        var latencies = sockets.Select(_ => new List<double>()).ToArray();
        var loops = sockets.Select((socket, index) => Task.Run(async () =>
        {
            var buffer = new byte[64 * 1024];
            var first = true;
            var sequence = 0;
            while (!Volatile.Read(ref stop))
            {
                var sent = Stopwatch.GetTimestamp();
                await socket.SendAsync(frameFor(sequence++), WebSocketMessageType.Text, true, CancellationToken.None);
                var count = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
                    count += result.Count;
                } while (!result.EndOfMessage);
                if (first)
                {
                    checkFirstAnswer?.Invoke(Encoding.UTF8.GetString(buffer, 0, count));
                    first = false;
                }
                if (Volatile.Read(ref measuring) == 1)
                {
                    Interlocked.Increment(ref counted);
                    latencies[index].Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                }
            }
        })).ToArray();

        await Task.Delay(warmUp);
        var clock = Stopwatch.StartNew();
        Volatile.Write(ref measuring, 1);
        await Task.Delay(window);
        Volatile.Write(ref measuring, 0);
        var elapsed = clock.Elapsed;
        var done = Interlocked.Read(ref counted);
        Volatile.Write(ref stop, true);
        await Task.WhenAll(loops);
        return Measured.From(done, elapsed, latencies.SelectMany(l => l).ToList());
    }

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
        var count = 0;
        ValueWebSocketReceiveResult result;
        do
        {
            result = await socket.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
            count += result.Count;
        } while (!result.EndOfMessage);
        return Encoding.UTF8.GetString(buffer, 0, count);
    }
}
