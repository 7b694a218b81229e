/*
 * Lets many callers share one WebSocket, each awaiting the answer to its own request. A request
 * gets a fresh id and an entry in a table of waiting callers before it is sent; a single
 * background reader takes the id from each incoming frame and completes the matching entry. When
 * the reader ends, whatever is still waiting fails, so callers need not sit out their time-out.
 * Connect is the way in, because it starts that reader once the socket is open.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Velmora.Bench.Service.Suites;

/// <summary>
/// One player's socket for the suites: requests answered by their request id, pushed messages ignored. A socket
/// that breaks (the service was killed) fails every request in flight with <see cref="ServiceGone"/>.
/// </summary>
public sealed class SuiteClient : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly ClientWebSocket socket = new();
    /// <summary>
    /// Keyed by request id. Callers add entries and the reader removes them, from different
    /// threads.
    /// </summary>
    private readonly ConcurrentDictionary<string, TaskCompletionSource<JsonObject>> waiting = new();
    /// <summary>
    /// A ClientWebSocket allows only one send at a time, so concurrent callers queue here; waiting
    /// for the answers happens outside it.
    /// </summary>
    private readonly SemaphoreSlim sending = new(1, 1);
    private Task? reading;
    private int next;

    /// <summary>The service went away while a request was out: its answer is unknown.</summary>
    public sealed class ServiceGone(string message) : Exception(message);

    public static async Task<SuiteClient> Connect(Uri address, CancellationToken ct)
    {
        var client = new SuiteClient();
        try
        {
            await client.socket.ConnectAsync(address, ct);
        }
        catch (Exception e) when (e is WebSocketException or HttpRequestException)
        {
            // The caller never receives this client, so nobody else could dispose of its socket.
            client.socket.Dispose();
            throw new ServiceGone("cannot connect: " + e.Message);
        }
        // The reader serves every later request, so it is not tied to the token that was given for
        // connecting.
        client.reading = Task.Run(client.Read, CancellationToken.None);
        return client;
    }

    /// <summary>
    /// Writes the id into the caller's own object, replacing any requestId it had, so one object
    /// must not be shared by requests in flight.
    /// </summary>
    public async Task<JsonObject> Ask(JsonObject request, CancellationToken ct)
    {
        var id = "q" + Interlocked.Increment(ref next);
        request["requestId"] = id;
        // Without this option the awaiting caller could resume inside the reader's TrySetResult
        // and hold up the frames behind it.
        var answer = new TaskCompletionSource<JsonObject>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Must come before the send: a quick answer could otherwise reach the reader while no
        // entry exists, and it would be ignored.
        waiting[id] = answer;
        await sending.WaitAsync(ct);
        try
        {
            if (socket.State != WebSocketState.Open) throw new ServiceGone("the socket is closed");
            await socket.SendAsync(Encoding.UTF8.GetBytes(request.ToJsonString()), WebSocketMessageType.Text, true, ct);
        }
        catch (WebSocketException e)
        {
            throw new ServiceGone(e.Message);
        }
        finally
        {
            sending.Release();
        }
        try
        {
            return await answer.Task.WaitAsync(Patience, ct);
        }
        catch (TimeoutException)
        {
            // Reported like a broken socket, so callers treat both the same way: the request may
            // or may not have been carried out.
            throw new ServiceGone("no answer in time");
        }
    }

    public Task<JsonObject> Ask(string className, JsonObject? fields, CancellationToken ct)
    {
        var request = new JsonObject { ["@class"] = className };
        foreach (var (key, value) in fields ?? []) request[key] = value?.DeepClone();
        return Ask(request, ct);
    }

    public Task<JsonObject> Event(string eventKey, JsonObject attributes, CancellationToken ct)
    {
        var request = new JsonObject
        {
            ["@class"] = ".LogEventRequest", ["eventKey"] = eventKey,
            ["clientInfo"] = new JsonObject { ["os"] = "suite", ["platform"] = "suite", ["version"] = "1.0.0", ["language"] = "en" },
        };
        // Copied after the defaults, so an attribute called clientInfo or eventKey replaces the
        // one set above.
        foreach (var (key, value) in attributes) request[key] = value?.DeepClone();
        return Ask(request, ct);
    }

    private async Task Read()
    {
        var buffer = new byte[1 << 16];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                    // Cancelling a receive would abort the socket for all callers; the wait ends
                    // through a message, a close or the Abort in DisposeAsync.
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    length += result.Count;
                } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close) break;
                // pushed messages carry no request id: they are looked at, not read whole (the load benchmark gets many large ones)
                if (RequestIdOf(buffer.AsSpan(0, length)) is { } id && waiting.TryRemove(id, out var answer)
                    && JsonNode.Parse(buffer.AsSpan(0, length)) is JsonObject frame)
                    answer.TrySetResult(frame);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or System.Text.Json.JsonException)
        {
        }
        // Reached however the loop ended, be it a close, a broken socket or malformed JSON. Nobody
        // reads answers from here on, so every caller still waiting has to be failed.
        foreach (var (_, answer) in waiting) answer.TrySetException(new ServiceGone("the socket broke"));
        waiting.Clear();
    }

    /// <summary>
    /// Looks only at the top level and stops at the first requestId:
    /// {"a":{"requestId":"x"},"requestId":"q1"} gives q1. An id that is not a string gives null, as
    /// does an object without one.
    /// </summary>
    private static string? RequestIdOf(ReadOnlySpan<byte> frame)
    {
        var reader = new System.Text.Json.Utf8JsonReader(frame);
        if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartObject) return null;
        while (reader.Read() && reader.TokenType == System.Text.Json.JsonTokenType.PropertyName)
        {
            var isId = reader.ValueTextEquals("requestId"u8);
            reader.Read();
            if (isId) return reader.TokenType == System.Text.Json.JsonTokenType.String ? reader.GetString() : null;
            // Steps over a nested object or array as a whole, so that the next read lands on a
            // property name of the outer object; on a plain value it does nothing.
            reader.Skip();
        }
        return null;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (socket.State == WebSocketState.Open)
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(2));
        }
        catch (Exception e) when (e is WebSocketException or TimeoutException or OperationCanceledException)
        {
        }
        // Frees a receive that is still pending when the polite close failed or timed out; without
        // it the wait for the reader could use up its full five seconds.
        socket.Abort();
        if (reading is not null) await reading.WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(_ => { });
        socket.Dispose();
    }
}
