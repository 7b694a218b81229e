/*
 * Sends the wrapped body in chunks of 16 KB and reports the running total after each write, so
 * 40,000 bytes are reported as 16,384, 32,768 and 40,000.
 */
using System.Net;

namespace Velmora.Engine.Services.Http;

/// <summary>Wraps a request body and counts the bytes as they go out.</summary>
internal sealed class ProgressContent : HttpContent
{
    private readonly HttpContent inner;
    private readonly Action<long, long?> sent;

    public ProgressContent(HttpContent inner, Action<long, long?> sent)
    {
        this.inner = inner;
        this.sent = sent;
        // Copies the content type with its multipart boundary, without which the server could not
        // split the parts.
        foreach (var header in inner.Headers) Headers.TryAddWithoutValidation(header.Key, header.Value);
    }

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        await SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        // The whole body is held in memory, so the total is known from the first report.
        var body = await inner.ReadAsByteArrayAsync(cancellationToken);
        const int chunk = 16 * 1024;
        for (var offset = 0; offset < body.Length; offset += chunk)
        {
            var count = Math.Min(chunk, body.Length - offset);
            await stream.WriteAsync(body.AsMemory(offset, count), cancellationToken);
            sent(offset + count, body.Length);
        }
        // The loop never runs for an empty body, so its single report is made here.
        if (body.Length == 0) sent(0, 0);
    }

    protected override bool TryComputeLength(out long length)
    {
        // An unknown inner length is passed on as unknown, not as zero.
        var known = inner.Headers.ContentLength;
        length = known ?? 0;
        return known.HasValue;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
