/*
 * Checks an address on the caller's thread, moves the request to a pool task and brings the
 * outcome back through the main thread queue. Both public calls go through Start, which launches
 * Run; Run sends the request, ReadBody collects the answer and Deliver posts the result.
 * Background code shares only the transfer's two progress fractions, while Result is set on the
 * main thread. Each transfer's cancellation is linked to the service's shutdown, so disposing the
 * service looks to Run like a cancelled transfer.
 */
namespace Velmora.Engine.Services.Http;

/// <summary>
/// HTTP GET and multipart POST for the game. Transfers run in the background; their outcome (and
/// their progress callbacks) are posted to the <see cref="MainThreadQueue"/>, so every callback
/// runs on the main thread when the frame loop drains the queue. Only http and https addresses
/// are accepted: an address from data cannot read local files.
/// </summary>
public sealed class HttpTransfers : IDisposable
{
    private readonly HttpClient client;
    private readonly MainThreadQueue mainThread;
    private readonly ILog log;
    private readonly CancellationTokenSource shutdown = new();
    /// <summary>
    /// Limit for a whole transfer, from sending to the last body byte; 60 seconds unless the
    /// constructor is given another.
    /// </summary>
    private readonly TimeSpan timeout;

    /// <summary>Creates the service; tests may pass their own <paramref name="handler"/>.</summary>
    public HttpTransfers(MainThreadQueue mainThread, ILog log, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        this.mainThread = mainThread;
        this.log = log;
        // A handler that was passed in stays the caller's to dispose.
        client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        // The client's own timeout is off because, with headers-first reading, it would not cover
        // the body; the deadline in Run does.
        client.Timeout = Timeout.InfiniteTimeSpan;
        this.timeout = timeout ?? TimeSpan.FromSeconds(60);
    }

    /// <summary>Answers larger than this fail instead of filling the memory.</summary>
    public long MaxResponseBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>Fetches <paramref name="url"/>; <paramref name="onDone"/> receives the outcome on the main thread.</summary>
    public HttpTransfer Get(string url, Action<HttpResult> onDone, Action<HttpTransfer>? onProgress = null) =>
        Start(url, () => new HttpRequestMessage(HttpMethod.Get, url), onDone, onProgress, upload: false);

    /// <summary>Posts <paramref name="form"/> as multipart/form-data to <paramref name="url"/>.</summary>
    public HttpTransfer PostMultipart(string url, MultipartForm form, Action<HttpResult> onDone, Action<HttpTransfer>? onProgress = null)
    {
        ArgumentNullException.ThrowIfNull(form);
        // The form is built later, on the pool thread, so it must not change after this call.
        return Start(url, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = form.Build() }, onDone, onProgress, upload: true);
    }

    /// <summary>Cancels every running transfer.</summary>
    public void Dispose()
    {
        // Cancelling comes before disposing the client, so that requests broken off here count as
        // cancelled and not as timed out.
        shutdown.Cancel();
        client.Dispose();
        shutdown.Dispose();
    }

    private HttpTransfer Start(string url, Func<HttpRequestMessage> request, Action<HttpResult> onDone,
        Action<HttpTransfer>? onProgress, bool upload)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        var transfer = new HttpTransfer(url, CancellationTokenSource.CreateLinkedTokenSource(shutdown.Token));
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // Posted like any other outcome, so a refused address reaches onDone through the queue
            // and not from inside this call.
            Deliver(transfer, HttpResult.Failed("not an http or https address: " + url), onDone);
            return transfer;
        }
        // The task is not awaited; Run turns exceptions from building, sending and reading into
        // results.
        _ = Task.Run(() => Run(transfer, request, onDone, onProgress, upload));
        return transfer;
    }

    private async Task Run(HttpTransfer transfer, Func<HttpRequestMessage> build, Action<HttpResult> onDone,
        Action<HttpTransfer>? onProgress, bool upload)
    {
        HttpResult result;
        // Linked to the transfer but separate from it: when the time runs out only this source is
        // cancelled, which lets the catch clauses below tell a timeout from a cancellation.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(transfer.Token);
        deadline.CancelAfter(timeout);
        var progress = new ProgressPosting(mainThread, transfer, onProgress);
        try
        {
            using var request = build();
            if (upload && request.Content is { } content)
                request.Content = new ProgressContent(content, (sent, total) =>
                {
                    // An empty body has a total of 0 and counts as fully sent, which also avoids
                    // dividing by zero.
                    transfer.ReportUpload(total is > 0 ? (float)sent / total.Value : 1);
                    progress.Changed();
                });
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
            // A GET has no body to count, so this is where its upload fraction becomes 1.
            transfer.ReportUpload(1);
            var body = await ReadBody(response, transfer, progress, deadline.Token);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            // The client keeps general and content headers apart; both go into one
            // case-insensitive table, with repeated values joined by commas.
            foreach (var header in response.Headers.Concat(response.Content.Headers))
                headers[header.Key] = string.Join(", ", header.Value);
            var status = (int)response.StatusCode;
            // An error status still carries its body and headers. Without a reason phrase the trim
            // leaves just "HTTP 599".
            var error = response.IsSuccessStatusCode ? null : $"HTTP {status} {response.ReasonPhrase}".TrimEnd();
            result = new HttpResult(status, body, error, headers);
        }
        catch (OperationCanceledException) when (transfer.IsCancelled)
        {
            transfer.Finish();
            return;
        }
        catch (OperationCanceledException)
        {
            result = HttpResult.Failed("timeout");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException)
        {
            result = HttpResult.Failed(e.Message);
        }
        catch (Exception e)
        {
            log.Exception(e);
            result = HttpResult.Failed(e.Message);
        }
        // Failures end at 1 too, so a full fraction means finished, not successful.
        transfer.ReportProgress(1);
        Deliver(transfer, result, onDone);
    }

    private async Task<byte[]> ReadBody(HttpResponseMessage response, HttpTransfer transfer, ProgressPosting progress, CancellationToken token)
    {
        var length = response.Content.Headers.ContentLength;
        // A declared length over the limit fails before any of the body is read; an undeclared one
        // is null, passes here and is caught by the check in the loop.
        if (length > MaxResponseBytes) throw new InvalidDataException($"the answer is larger than {MaxResponseBytes} bytes");
        await using var stream = await response.Content.ReadAsStreamAsync(token);
        using var body = new MemoryStream(length is > 0 ? (int)length.Value : 0);
        var buffer = new byte[32 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, token)) > 0)
        {
            body.Write(buffer, 0, read);
            if (body.Length > MaxResponseBytes) throw new InvalidDataException($"the answer is larger than {MaxResponseBytes} bytes");
            if (length is > 0)
            {
                transfer.ReportProgress((float)body.Length / length.Value);
                progress.Changed();
            }
        }
        return body.ToArray();
    }

    private void Deliver(HttpTransfer transfer, HttpResult result, Action<HttpResult> onDone) =>
        mainThread.Post(() =>
        {
            // Checked again here because the transfer can be cancelled between posting and
            // draining.
            if (transfer.IsCancelled) return;
            // Set before the callback, so IsDone is already true inside onDone.
            transfer.Result = result;
            transfer.Finish();
            onDone(result);
        });

    /// <summary>Posts at most one pending progress callback at a time, so a fast download cannot flood the queue.</summary>
    private sealed class ProgressPosting(MainThreadQueue mainThread, HttpTransfer transfer, Action<HttpTransfer>? onProgress)
    {
        /// <summary>
        /// 1 while a callback waits in the queue, otherwise 0; swapped atomically because changes
        /// come from background threads.
        /// </summary>
        private int pending;

        public void Changed()
        {
            if (onProgress is null || Interlocked.Exchange(ref pending, 1) == 1) return;
            mainThread.Post(() =>
            {
                // Cleared before the callback runs, so progress made meanwhile queues another one.
                // The callback reads the transfer's current fractions, so skipped posts lose only
                // intermediate values.
                Volatile.Write(ref pending, 0);
                if (!transfer.IsCancelled && !transfer.IsDone) onProgress(transfer);
            });
        }
    }
}
