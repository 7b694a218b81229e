using System.Buffers;
using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Velmora.Protocol.Frames;
using Velmora.Server.Settings;

namespace Velmora.Server.Transport;

/// <summary>
/// Runs one socket: a receiving loop that cuts the byte stream into frames and queues them, and
/// one worker that answers them in arrival order, each finished before the next starts. The
/// queue is bounded: a frame that finds it full is refused at once, and so is a frame over the
/// size limit; the socket stays usable either way.
/// </summary>
internal sealed class SocketConnection(WebSocket socket, GameSession session, RequestDispatcher dispatcher, LimitSettings limits,
    ILogger logger)
{
    // enough of an oversize frame's start to find its "@class" and "requestId"
    private const int HeaderBytes = 4096;

    /// <param name="closing">Ends the receiving: the client went away or the service stops.</param>
    /// <param name="stopping">Ends the answering too: only the service's stop.</param>
    public async Task Run(CancellationToken closing, CancellationToken stopping)
    {
        var queue = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(limits.MaxRequestsInFlight)
        {
            SingleReader = true, SingleWriter = true, FullMode = BoundedChannelFullMode.Wait,
            // an idle worker takes the frame on the receiving thread: no hop to another thread for
            // the common case of one request at a time; a worker that is busy finds it queued
            AllowSynchronousContinuations = true,
        });
        var answering = Answer(queue.Reader, stopping);
        try
        {
            await Receive(queue.Writer, closing);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            logger.LogDebug("session {Session}: socket ended ({Reason})", session.Id, e.Message);
        }
        finally
        {
            queue.Writer.TryComplete();
        }
        // what arrived before the socket closed is still carried out: its answer may be lost, its effect is not
        await answering;
    }

    private async Task Receive(ChannelWriter<byte[]> queue, CancellationToken ct)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(HeaderBytes);
        try
        {
            var count = 0;
            var oversize = false;
            while (socket.State is WebSocketState.Open or WebSocketState.CloseSent)
            {
                if (count == buffer.Length)
                {
                    if (buffer.Length > limits.MaxFrameBytes)
                    {
                        // keep the start of the frame for its header, drop the rest as it comes; under a frame
                        // limit below the header size the buffer is that small, so keep its first half only
                        oversize = true;
                        count = Math.Min(HeaderBytes, buffer.Length / 2);
                    }
                    else
                    {
                        var larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, limits.MaxFrameBytes + 1));
                        buffer.AsSpan(0, count).CopyTo(larger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = larger;
                    }
                }
                var result = await socket.ReceiveAsync(buffer.AsMemory(count), ct);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    if (socket.State == WebSocketState.CloseReceived)
                        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, ct);
                    return;
                }
                count += result.Count;
                if (count > limits.MaxFrameBytes) oversize = true;
                if (!result.EndOfMessage) continue;

                if (oversize)
                    await Refuse(buffer.AsSpan(0, Math.Min(count, HeaderBytes)).ToArray(), ErrorFields.Frame, ErrorCodes.TooLarge, ct);
                else if (result.MessageType == WebSocketMessageType.Binary)
                    await Refuse(buffer.AsSpan(0, Math.Min(count, HeaderBytes)).ToArray(), ErrorFields.Frame, ErrorCodes.Malformed, ct);
                else
                {
                    var frame = buffer.AsSpan(0, count).ToArray();
                    if (!queue.TryWrite(frame)) await Refuse(frame, ErrorFields.Session, ErrorCodes.TooManyRequests, ct);
                }
                count = 0;
                oversize = false;
                if (buffer.Length > HeaderBytes * 4)
                {
                    // a large frame was the exception: give its buffer back
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = ArrayPool<byte>.Shared.Rent(HeaderBytes);
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private Task Refuse(byte[] frameStart, string field, string code, CancellationToken ct)
    {
        string? className = null, requestId = null;
        try
        {
            (className, requestId) = FrameCodec.ScanHeader(frameStart);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // a header that is no text (invalid UTF-8, a lone surrogate): the refusal names no request
        }
        logger.LogInformation("session {Session}: refused a frame ({Field}: {Code})", session.Id, field, code);
        var responseType = FrameTypes.ResponseTypeOf(FrameTypes.TypeOf(className));
        return session.Send(Responses.Failure(responseType, requestId, field, code), ct);
    }

    private async Task Answer(ChannelReader<byte[]> queue, CancellationToken ct)
    {
        try
        {
            await foreach (var frame in queue.ReadAllAsync(ct))
            {
                var response = await dispatcher.Dispatch(session, frame, ct);
                await session.Send(response, ct);
                await session.RunAfterAnswer(ct);
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // the service is stopping
        }
    }
}
