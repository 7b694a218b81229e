/*
 * Checks HTTP transfers against a real server on the loopback interface. The server answers
 * through Handle, which picks a reply by path, while the transfers work in the background and post
 * their callbacks to mainThread. Nothing reaches a test until it drains that queue, mostly through
 * DrainWhenPosted. Failures such as an error status, a timeout or a refused connection are
 * expected as results and not as exceptions.
 */
using System.Net;
using System.Text;
using Velmora.Engine.Services;
using Velmora.Engine.Services.Http;

namespace Velmora.Engine.Tests.Services;

public sealed class HttpTransfersTests : IDisposable
{
    /// <summary>
    /// Upper limit for a wait in these tests; it has to stay well above the 1 s transfer timeout,
    /// so that a timeout result can still arrive.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly MainThreadQueue mainThread = new();
    private readonly RecordingLog log = new();
    private readonly LoopbackServer server;
    private readonly HttpTransfers http;
    private string? receivedBody;
    private string? receivedContentType;

    public HttpTransfersTests()
    {
        server = new LoopbackServer(Handle);
        http = new HttpTransfers(mainThread, log, timeout: TimeSpan.FromSeconds(1));
    }

    public void Dispose()
    {
        // The client goes first, so that no transfer is still running against a server that is
        // shutting down.
        http.Dispose();
        server.Dispose();
    }

    private async Task Handle(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        var response = context.Response;
        switch (path)
        {
            case "/picture":
                var bytes = new byte[200_000];
                // The fixed seed gives the same bytes on each run.
                new Random(7).NextBytes(bytes);
                response.ContentType = "image/png";
                response.ContentLength64 = bytes.Length;
                await response.OutputStream.WriteAsync(bytes);
                break;
            case "/upload":
                // Both fields are set before the reply is sent, so a test that has received its
                // result can read them.
                using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                    receivedBody = await reader.ReadToEndAsync();
                receivedContentType = context.Request.ContentType;
                await Reply(response, 200, "stored");
                break;
            case "/slow":
                // Longer than the client's 1 s timeout, so the client gives up before this reply
                // is written.
                await Task.Delay(TimeSpan.FromSeconds(5));
                await Reply(response, 200, "late");
                break;
            default:
                await Reply(response, 404, "{\"error\":\"no such file\"}");
                break;
        }
    }

    private static async Task Reply(HttpListenerResponse response, int status, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        response.StatusCode = status;
        // Length in bytes and not in characters, because the two differ for text outside ASCII.
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
    }

    /// <summary>Waits for background work to post to the queue, then drains it like one frame would.</summary>
    private void DrainWhenPosted(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done() && DateTime.UtcNow < deadline)
        {
            // Waits at most 100 ms at a time and then drains anyway, so done() and the deadline
            // are looked at again even when nothing was posted. Callbacks run inside Drain on the
            // test's own thread, which is why the tests can fill plain locals.
            SpinWait.SpinUntil(() => mainThread.Count > 0, TimeSpan.FromMilliseconds(100));
            mainThread.Drain();
        }
        Assert.True(done(), "the transfer did not finish in time");
    }

    [Fact]
    public void A_download_arrives_only_when_the_main_thread_drains_the_queue()
    {
        HttpResult? result = null;
        var progressSeen = new List<float>();
        var transfer = http.Get(server.BaseUrl + "picture", r => result = r, t => progressSeen.Add(t.Progress));

        // Waits without draining until the download is complete and its callback is queued; the
        // null check after it then proves that delivery hangs on the drain alone.
        Assert.True(SpinWait.SpinUntil(() => mainThread.Count > 0 && transfer.Progress >= 1, Patience));
        Assert.Null(result);                                  // finished in the background, not yet delivered
        DrainWhenPosted(() => result is not null);

        Assert.True(result!.IsSuccess);
        Assert.Equal(200, result.StatusCode);
        Assert.Equal(200_000, result.Body.Length);
        Assert.Equal("image/png", result.Headers["Content-Type"]);
        Assert.True(transfer.IsDone);
        Assert.All(progressSeen, p => Assert.InRange(p, 0f, 1f));
    }

    [Fact]
    public void An_error_status_is_a_result_with_the_error_text_and_the_body()
    {
        HttpResult? result = null;
        // An unknown path ends in the default branch of Handle, which replies 404 with a JSON
        // body.
        http.Get(server.BaseUrl + "missing", r => result = r);
        DrainWhenPosted(() => result is not null);
        Assert.False(result!.IsSuccess);
        Assert.Equal(404, result.StatusCode);
        Assert.Equal("HTTP 404 Not Found", result.Error);
        Assert.Equal("{\"error\":\"no such file\"}", result.Text);
    }

    [Fact]
    public void A_multipart_post_sends_the_file_with_its_name_and_type()
    {
        HttpResult? result = null;
        var form = new MultipartForm().AddFile("file", "player-42.png", "image/png", Encoding.ASCII.GetBytes("PNGDATA"));
        var transfer = http.PostMultipart(server.BaseUrl + "upload", form, r => result = r);
        DrainWhenPosted(() => result is not null);

        Assert.Equal("stored", result!.Text);
        Assert.Equal(1f, transfer.UploadProgress);
        Assert.StartsWith("multipart/form-data; boundary=", receivedContentType);
        Assert.Contains("Content-Disposition: form-data; name=\"file\"; filename=\"player-42.png\"", receivedBody);
        Assert.Contains("Content-Type: image/png", receivedBody);
        Assert.Contains("PNGDATA", receivedBody);
    }

    [Fact]
    public void A_slow_server_ends_in_a_timeout_result()
    {
        HttpResult? result = null;
        http.Get(server.BaseUrl + "slow", r => result = r);
        DrainWhenPosted(() => result is not null);
        // No response came in, so the status is 0 and Error alone gives the reason.
        Assert.Equal("timeout", result!.Error);
        Assert.Equal(0, result.StatusCode);
    }

    [Fact]
    public void A_refused_connection_is_a_result_not_an_exception()
    {
        HttpResult? result = null;
        // Started only to get an address with a port that was free a moment ago; once it is
        // disposed, nothing listens there and the connection is refused.
        var closed = new LoopbackServer(_ => Task.CompletedTask);
        var url = closed.BaseUrl + "gone";
        closed.Dispose();
        http.Get(url, r => result = r);
        DrainWhenPosted(() => result is not null);
        Assert.False(result!.IsSuccess);
        Assert.Equal(0, result.StatusCode);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not a url")]
    public void Only_web_addresses_are_fetched(string url)
    {
        HttpResult? result = null;
        http.Get(url, r => result = r);
        // Even a refusal made without any network traffic is queued and not called back from
        // within Get, so callers see one order of events. A single drain without waiting is
        // enough, since the result was posted before Get returned.
        Assert.Null(result);
        mainThread.Drain();
        Assert.StartsWith("not an http or https address", result!.Error);
    }

    [Fact]
    public void A_cancelled_transfer_calls_nothing_back()
    {
        var called = false;
        var transfer = http.Get(server.BaseUrl + "slow", _ => called = true);
        transfer.Cancel();
        // Waits up to 2 s, past the 1 s timeout, so that a late timeout result would be caught as
        // well. The outcome of the wait is not checked, because an empty queue is a good result
        // here.
        SpinWait.SpinUntil(() => mainThread.Count > 0, TimeSpan.FromSeconds(2));
        mainThread.Drain();
        Assert.False(called);
        Assert.False(transfer.IsDone);
    }
}
