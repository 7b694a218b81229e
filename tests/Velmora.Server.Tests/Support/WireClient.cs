using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Velmora.Server.Tests.Support;

/// <summary>
/// A client that knows only the wire: JSON text frames with "@class" and "requestId", answers
/// matched by id, everything else collected as pushed messages. It uses none of the service's
/// own types, so what it checks is what any client would see.
/// </summary>
public sealed class WireClient : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    private readonly ClientWebSocket socket = new();
    private readonly Dictionary<string, TaskCompletionSource<JsonObject>> waiting = [];
    private readonly Channel<JsonObject> unmatched = Channel.CreateUnbounded<JsonObject>();
    private readonly List<string> answerOrder = [];
    // one writer in call order: a socket takes one send at a time, and the order is what the tests check
    private readonly Channel<(byte[] Frame, WebSocketMessageType Type, TaskCompletionSource Sent)> outgoing =
        Channel.CreateUnbounded<(byte[], WebSocketMessageType, TaskCompletionSource)>();
    private Task? reading;
    private Task? writing;
    private int nextId;

    /// <param name="forwardedFor">An X-Forwarded-For header on the upgrade request, as a proxy in front of the service writes it.</param>
    public static async Task<WireClient> Connect(Uri address, string? forwardedFor = null)
    {
        var client = new WireClient();
        if (forwardedFor is not null) client.socket.Options.SetRequestHeader("X-Forwarded-For", forwardedFor);
        await client.socket.ConnectAsync(address, CancellationToken.None);
        client.reading = Task.Run(client.ReadLoop);
        client.writing = Task.Run(client.WriteLoop);
        return client;
    }

    /// <summary>The request ids of the answers in the order they arrived.</summary>
    public IReadOnlyList<string> AnswerOrder { get { lock (waiting) return answerOrder.ToList(); } }

    /// <summary>Sends a request (a "requestId" is added when missing) and waits for its answer.</summary>
    public async Task<JsonObject> Ask(JsonObject request) => await Start(request);

    public Task<JsonObject> Ask(string className, JsonObject? fields = null)
    {
        var request = new JsonObject { ["@class"] = className };
        foreach (var (key, value) in fields ?? []) request[key] = value?.DeepClone();
        return Ask(request);
    }

    /// <summary>Sends a request without waiting; the task completes with its answer.</summary>
    public Task<JsonObject> Start(JsonObject request)
    {
        var id = (string?)request["requestId"] ?? $"r{Interlocked.Increment(ref nextId)}";
        request["requestId"] = id;
        var answer = new TaskCompletionSource<JsonObject>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (waiting) waiting[id] = answer;
        return SendThenWait(Encoding.UTF8.GetBytes(request.ToJsonString()), answer);
    }

    private async Task<JsonObject> SendThenWait(byte[] frame, TaskCompletionSource<JsonObject> answer)
    {
        await SendRaw(frame);
        return await answer.Task.WaitAsync(Patience);
    }

    /// <summary>Sends bytes as one text frame, exactly as given, after everything sent before.</summary>
    public Task SendRaw(byte[] frame, WebSocketMessageType type = WebSocketMessageType.Text)
    {
        var sent = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        outgoing.Writer.TryWrite((frame, type, sent));
        return sent.Task;
    }

    private async Task WriteLoop()
    {
        await foreach (var (frame, type, sent) in outgoing.Reader.ReadAllAsync())
        {
            try
            {
                await socket.SendAsync(frame, type, endOfMessage: true, CancellationToken.None);
                sent.SetResult();
            }
            catch (Exception e)
            {
                sent.SetException(e);
            }
        }
    }

    public Task SendRaw(string text) => SendRaw(Encoding.UTF8.GetBytes(text));

    /// <summary>Sends bytes as a binary frame (which the service does not speak).</summary>
    public Task SendBinary(byte[] frame) => SendRaw(frame, WebSocketMessageType.Binary);

    /// <summary>The next frame that answered no request of <see cref="Ask"/> (a pushed message, or the answer to a raw frame).</summary>
    public async Task<JsonObject> NextUnmatched() => await unmatched.Reader.ReadAsync().AsTask().WaitAsync(Patience);

    /// <summary>The frames that answered no request and arrived so far, without waiting for more.</summary>
    public List<JsonObject> Unread()
    {
        var frames = new List<JsonObject>();
        while (unmatched.Reader.TryRead(out var frame)) frames.Add(frame);
        return frames;
    }

    /// <summary>The handshake, optionally with a token; the answer.</summary>
    public Task<JsonObject> Handshake(string? authToken = null, string deviceId = "test-device") =>
        Ask(".AuthenticatedConnectRequest", new JsonObject
        {
            ["os"] = "windowsphone", ["platform"] = "LinuxPlayer", ["deviceId"] = deviceId, ["authToken"] = authToken,
        });

    /// <summary>A custom event with the client information record every event carries.</summary>
    public Task<JsonObject> Event(string eventKey, JsonObject? attributes = null, string version = "1.0.0")
    {
        var request = new JsonObject
        {
            ["@class"] = ".LogEventRequest", ["eventKey"] = eventKey,
            ["clientInfo"] = new JsonObject { ["os"] = "windowsphone", ["platform"] = "LinuxPlayer", ["version"] = version, ["language"] = "en" },
        };
        foreach (var (key, value) in attributes ?? []) request[key] = value?.DeepClone();
        return Ask(request);
    }

    private async Task ReadLoop()
    {
        var buffer = new byte[1 << 20];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var count = 0;
                WebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, count, buffer.Length - count), CancellationToken.None);
                    count += result.Count;
                } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close) break;
                var frame = JsonNode.Parse(buffer.AsSpan(0, count))!.AsObject();
                TaskCompletionSource<JsonObject>? answer = null;
                if ((string?)frame["requestId"] is { } id)
                    lock (waiting)
                    {
                        if (waiting.Remove(id, out answer)) answerOrder.Add(id);
                    }
                if (answer is not null) answer.SetResult(frame);
                else unmatched.Writer.TryWrite(frame);
            }
        }
        catch (WebSocketException)
        {
        }
        catch (OperationCanceledException)
        {
        }
        unmatched.Writer.TryComplete();
    }

    public async ValueTask DisposeAsync()
    {
        outgoing.Writer.TryComplete();
        if (writing is not null) await writing.WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(_ => { });
        try
        {
            if (socket.State == WebSocketState.Open)
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (Exception e) when (e is WebSocketException or TimeoutException)
        {
        }
        if (reading is not null) await reading.WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(_ => { });
        socket.Dispose();
    }
}
