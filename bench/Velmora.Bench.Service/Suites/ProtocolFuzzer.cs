/*
 * Drives a WebSocket service with generated bad frames and reports how many were answered, how
 * many met an internal error and which sockets survived. Each fuzzing socket pairs a sending loop
 * with a reading task, joined by a semaphore that caps the frames awaiting an answer. Frames meant
 * to end a connection go out on throwaway sockets instead. Bystander sockets send ordinary
 * requests until the last fuzzing socket is done, which shows whether normal traffic suffers.
 * Counters shared by the tasks are updated with Interlocked and gathered into the report after all
 * tasks end.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;

namespace Velmora.Bench.Service.Suites;

/// <summary>How much to fuzz: frames in all, over how many sockets, how many at once per socket, and the bystanders who play meanwhile.</summary>
public sealed record FuzzOptions(int Frames, int Sockets, int Seed, int InFlightPerSocket = 8, int Bystanders = 4, int MaxFrameBytes = 256 * 1024)
{
    /// <summary>How long the run may take at most; frames not sent by then are left out (and reported).</summary>
    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromMinutes(5);
}

/// <summary>What a fuzz run saw.</summary>
public sealed record FuzzReport(
    long Sent, long Answered, long Internal, int SocketsLost, long BystanderAsks, long BystanderFailures, TimeSpan BystanderWorst,
    TimeSpan Elapsed, IReadOnlyDictionary<string, long> Kinds, long BytesSent, long ConnectionsFailed, long ConnectionsLeftOpen)
{
    /// <summary>Frames that got no answer: every frame deserves one (an error at least), whatever it holds.</summary>
    public long Unanswered => Sent - Answered;

    /// <summary>
    /// ConnectionsFailed is left out on purpose: failing the connection is the wanted outcome for
    /// those frames, and only the ones left open count against the run.
    /// </summary>
    public bool Held => Unanswered == 0 && Internal == 0 && SocketsLost == 0 && BystanderFailures == 0 && ConnectionsLeftOpen == 0;

    public IEnumerable<string> Lines()
    {
        yield return $"frames sent      {Sent,12:N0} over the sockets ({BytesSent / 1048576.0:N1} MB) in {Elapsed.TotalSeconds:N1} s";
        foreach (var (kind, count) in Kinds.OrderByDescending(k => k.Value)) yield return $"  {kind,-16}{count,12:N0}";
        yield return $"answered         {Answered,12:N0} (unanswered {Unanswered:N0})";
        yield return $"not UTF-8        {ConnectionsFailed + ConnectionsLeftOpen,12:N0} text frames, each on a socket of its own: {ConnectionsFailed:N0} failed the connection as RFC 6455 says, {ConnectionsLeftOpen:N0} did not";
        yield return $"internal errors  {Internal,12:N0}";
        yield return $"sockets dropped  {SocketsLost,12:N0}";
        yield return $"bystanders       {BystanderAsks,12:N0} requests, {BystanderFailures:N0} failed, slowest {BystanderWorst.TotalMilliseconds:N0} ms";
    }
}

/// <summary>
/// Sends malformed, mutated and oversized frames (<see cref="FuzzFrames"/>) over many sockets at once, half of them
/// signed in, while a few bystanders play on sockets of their own. Every frame is expected to be answered (the service
/// answers even garbage with an error), none with an internal error, no socket to be dropped by the service, and every
/// bystander request to be answered well within the request time-out.
/// </summary>
public static class ProtocolFuzzer
{
    /// <summary>
    /// One limit for several waits: a free slot in the window, the last answers of a socket, the
    /// end of a broken connection and a bystander's answer.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Needs at least one socket, because the frame count is divided by it, and at least one
    /// bystander, because Max over an empty list throws.
    /// </summary>
    public static async Task<FuzzReport> Run(Uri socketAddress, FuzzOptions options, CancellationToken ct = default)
    {
        var clock = Stopwatch.StartNew();
        // Trips on the caller's cancellation or the time limit, whichever comes first. Connecting
        // and signing in use the caller's token, so the time limit governs only the sending of
        // frames.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(ct);
        stop.CancelAfter(options.TimeLimit);
        var kinds = new System.Collections.Concurrent.ConcurrentDictionary<string, long>();
        long sent = 0, answered = 0, internalErrors = 0, bytes = 0, failedAsRequired = 0, leftOpen = 0;
        var lost = 0;
        // The first sockets take one extra frame each until the remainder is used up: 1000 frames
        // over 3 sockets give 334, 333 and 333.
        var perSocket = options.Frames / options.Sockets;
        var remainder = options.Frames % options.Sockets;

        using var bystanders = new CancellationTokenSource();
        // Started before the fuzzing and stopped by a source of their own, so that they keep
        // playing until the last fuzzing socket has finished.
        var watching = Enumerable.Range(0, options.Bystanders).Select(i => Bystander(socketAddress, i, bystanders.Token)).ToList();

        var fuzzing = Enumerable.Range(0, options.Sockets).Select(i => Task.Run(async () =>
        {
            // Gives each socket its own seed. With seed 1, sockets 0 and 1 use 7919 and 7920; seed
            // 2 starts at 15838, so the ranges of neighbouring seeds stay apart below 7919
            // sockets.
            var frames = new FuzzFrames(options.Seed * 7919 + i, options.MaxFrameBytes);
            using var socket = new ClientWebSocket();
            await socket.ConnectAsync(socketAddress, ct);
            // Even indexes sign in and odd ones stay anonymous; with 5 sockets that is 3 against
            // 2. Both requests must finish before the reading task starts, because a
            // ClientWebSocket allows only one receive at a time and Ask does its own receiving.
            if (i % 2 == 0)
            {
                await Ask(socket, """{"@class":".AuthenticatedConnectRequest","requestId":"h","os":"fuzz","platform":"fuzz"}""", ct);
                await Ask(socket, $$"""{"@class":".DeviceAuthenticationRequest","requestId":"d","deviceId":"fuzz-socket-{{i}}"}""", ct);
            }
            var count = perSocket + (i < remainder ? 1 : 0);
            // A slot is taken before each send and given back by the reading task for each answer,
            // so at most InFlightPerSocket frames are unanswered while the service sends one
            // answer per frame.
            using var window = new SemaphoreSlim(options.InFlightPerSocket);
            long mine = 0, mineAnswered = 0;
            var reading = Task.Run(async () =>
            {
                var buffer = new byte[1 << 20];
                try
                {
                    while (socket.State == WebSocketState.Open)
                    {
                        var length = 0;
                        ValueWebSocketReceiveResult result;
                        do
                        {
                            // A message may arrive in several pieces, appended at length. The
                            // buffer doubles only when full, so a 3 MiB message takes it from 1 to
                            // 2 to 4 MiB, and it keeps that size for later messages.
                            if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                            // No token here: cancelling a receive aborts a ClientWebSocket, and
                            // the socket would then be counted as dropped by the service.
                            result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                            length += result.Count;
                        } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                        if (result.MessageType == WebSocketMessageType.Close) break;
                        var text = Encoding.UTF8.GetString(buffer, 0, length);
                        // an answer's class ends with "Response"; pushed messages come beside them
                        if (!IsAnswer(text)) continue;
                        // Such an answer counts twice over, as an internal error and as an answer,
                        // so a service that fails every frame can still show none unanswered.
                        if (text.Contains("\"INTERNAL\"", StringComparison.Ordinal)) Interlocked.Increment(ref internalErrors);
                        Interlocked.Increment(ref mineAnswered);
                        window.Release();
                    }
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException)
                {
                }
            });
            try
            {
                for (var n = 0; n < count && !stop.IsCancellationRequested; n++)
                {
                    // Socket index and frame number make the id unique within the run: the third
                    // frame of socket 4 is f4-2.
                    var frame = frames.Next($"f{i}-{n}");
                    if (frame.EndsConnection)
                    {
                        // Waits for the verdict before the next frame, so one such frame can hold
                        // this socket's loop for up to Patience. It enters the kinds but neither
                        // the frames sent nor the bytes, since no answer is due.
                        if (await FailsTheConnection(socketAddress, frame, stop.Token)) Interlocked.Increment(ref failedAsRequired);
                        else Interlocked.Increment(ref leftOpen);
                        kinds.AddOrUpdate(frame.Kind, 1, (_, c) => c + 1);
                        continue;
                    }
                    // No slot within Patience means the answers have stopped coming, so sending
                    // ends here; the frame just drawn was not sent and is not counted.
                    if (!await window.WaitAsync(Patience, stop.Token)) break;
                    await socket.SendAsync(frame.Bytes, frame.Binary ? WebSocketMessageType.Binary : WebSocketMessageType.Text, true, stop.Token);
                    kinds.AddOrUpdate(frame.Kind, 1, (_, c) => c + 1);
                    Interlocked.Add(ref bytes, frame.Bytes.Length);
                    // Raised only after the send completed, so a frame whose send threw is not
                    // expected to be answered.
                    mine++;
                }
                // The last frames may still be in flight when the loop ends. This gives their
                // answers time to arrive before they are counted, and gives up early if the socket
                // is no longer open.
                var until = DateTime.UtcNow + Patience;
                while (Interlocked.Read(ref mineAnswered) < mine && DateTime.UtcNow < until && socket.State == WebSocketState.Open)
                    await Task.Delay(10, CancellationToken.None);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
            }
            // Has to be checked before our own close below; afterwards the state is no longer Open
            // and every socket would count as lost.
            if (socket.State != WebSocketState.Open) Interlocked.Increment(ref lost);
            else
            {
                try { await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(5)); }
                catch (Exception e) when (e is WebSocketException or TimeoutException or OperationCanceledException) { }
            }
            // The empty continuation swallows a time-out or a fault of the reading task, so the
            // totals below are added whatever became of it.
            await reading.WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(_ => { });
            Interlocked.Add(ref sent, mine);
            // Capped per socket so that surplus answers on one cannot hide missing ones on
            // another: 100 sent and 101 answered here adds 100.
            Interlocked.Add(ref answered, Math.Min(mine, Interlocked.Read(ref mineAnswered)));
        }, ct)).ToList();

        await Task.WhenAll(fuzzing);
        // Only now may the bystanders stop; each finishes its current request and returns its
        // figures, so the cancel has to come before the wait on them.
        await bystanders.CancelAsync();
        var watched = await Task.WhenAll(watching);
        return new FuzzReport(sent, answered, internalErrors, lost, watched.Sum(w => w.Asks), watched.Sum(w => w.Failures),
            watched.Max(w => w.Worst), clock.Elapsed, new Dictionary<string, long>(kinds), bytes, failedAsRequired, leftOpen);
    }

    /// <summary>Sends a frame that breaks the WebSocket protocol on a socket of its own; whether the service then failed that connection.</summary>
    private static async Task<bool> FailsTheConnection(Uri address, FuzzFrames.Frame frame, CancellationToken ct)
    {
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(address, ct);
        await socket.SendAsync(frame.Bytes, WebSocketMessageType.Text, true, ct);
        var buffer = new byte[4096];
        try
        {
            // Separates two ways of running out of time. When only Patience has passed, the result
            // is false because the connection stayed open; when the caller's token is cancelled,
            // the exception goes on to the caller and the frame is not judged.
            using var patience = CancellationTokenSource.CreateLinkedTokenSource(ct);
            patience.CancelAfter(Patience);
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer.AsMemory(), patience.Token);
                // Other messages are read past. A close frame counts only with the status for
                // invalid payload data (1007); a close for any other reason gives false.
                if (result.MessageType == WebSocketMessageType.Close) return socket.CloseStatus == WebSocketCloseStatus.InvalidPayloadData;
            }
        }
        catch (WebSocketException)
        {
            return true;     // the connection was ended without a close frame: failed as well
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return false;
        }
    }

    private static bool IsAnswer(string text)
    {
        var at = text.IndexOf("\"@class\":\"", StringComparison.Ordinal);
        if (at < 0) return false;
        var end = text.IndexOf('"', at + 10);
        return end > 0 && text.AsSpan(at + 10, end - at - 10).EndsWith("Response");
    }

    /// <summary>A player who plays on while the fuzzing goes on: signed in, asking the time over and over; how it went.</summary>
    private static async Task<(long Asks, long Failures, TimeSpan Worst)> Bystander(Uri address, int index, CancellationToken stop)
    {
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(address, CancellationToken.None);
        await Ask(socket, """{"@class":".AuthenticatedConnectRequest","requestId":"h","os":"by","platform":"by"}""", CancellationToken.None);
        var signIn = await Ask(socket, $$"""{"@class":".DeviceAuthenticationRequest","requestId":"d","deviceId":"bystander-{{index}}-{{Guid.NewGuid():N}}"}""",
            CancellationToken.None);
        // A sign-in without a user id already counts as one failure, though it is not among the
        // asks; the bystander plays on regardless.
        long asks = 0, failures = signIn.Contains("\"userId\"", StringComparison.Ordinal) ? 0 : 1;
        var worst = TimeSpan.Zero;
        while (!stop.IsCancellationRequested)
        {
            var timer = Stopwatch.StartNew();
            try
            {
                // Ask gets no stop token, so the end of the run never cuts off a request half way
                // and makes it look failed. The running count in the id tells each answer from the
                // one before.
                var answer = await Ask(socket, $$$"""{"@class":".LogEventRequest","requestId":"t{{{asks}}}","eventKey":"GetServerTime","clientInfo":{"os":"by","platform":"by","version":"1.0.0"}}""",
                    CancellationToken.None).WaitAsync(Patience);
                if (!answer.Contains("\"currentTime\"", StringComparison.Ordinal)) failures++;
            }
            catch (Exception e) when (e is WebSocketException or TimeoutException)
            {
                // After a time-out the abandoned Ask is still receiving on this socket, and a
                // second receive beside it is not allowed, so the bystander ends here instead of
                // trying again.
                failures++;
                break;
            }
            asks++;
            if (timer.Elapsed > worst) worst = timer.Elapsed;
            // Paces the requests; being stopped during the pause is no failure, and the loop
            // condition then ends the play.
            try { await Task.Delay(20, stop); }
            catch (OperationCanceledException) { }
        }
        try { await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(5)); }
        catch (Exception e) when (e is WebSocketException or TimeoutException or OperationCanceledException) { }
        return (asks, failures, worst);
    }

    /// <summary>Sends one request and reads until the answer that carries its request id.</summary>
    public static async Task<string> Ask(ClientWebSocket socket, string request, CancellationToken ct)
    {
        // The marker is 13 characters long, and the id runs from there to the next quote:
        // "requestId":"h" gives h. The request must therefore carry its id in exactly this form,
        // without spaces.
        var id = request[(request.IndexOf("\"requestId\":\"", StringComparison.Ordinal) + 13)..];
        id = id[..id.IndexOf('"')];
        await socket.SendAsync(Encoding.UTF8.GetBytes(request), WebSocketMessageType.Text, true, ct);
        var buffer = new byte[1 << 16];
        while (true)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                result = await socket.ReceiveAsync(buffer.AsMemory(length), ct);
                length += result.Count;
            } while (!result.EndOfMessage);
            // A close frame also ends the inner loop, as an empty final message, and is turned
            // into an exception because no answer can follow it.
            if (result.MessageType == WebSocketMessageType.Close) throw new WebSocketException("the service closed the socket");
            var text = Encoding.UTF8.GetString(buffer, 0, length);
            // Messages that do not match are dropped, so only one Ask may run on a socket at a
            // time. The closing quote in the pattern keeps t1 from matching t10.
            if (text.Contains($"\"requestId\":\"{id}\"", StringComparison.Ordinal)) return text;
        }
    }
}
