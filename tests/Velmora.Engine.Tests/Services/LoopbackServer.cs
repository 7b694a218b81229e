/*
 * Accepts HTTP requests on a background task and hands each context to the caller's handler, so
 * tests can talk to a real local endpoint. The constructor starts the listener and the accept
 * loop; disposal closes the listener, which ends the loop.
 */
using System.Net;
using Velmora.Tests.Shared;

namespace Velmora.Engine.Tests.Services;

/// <summary>A tiny HTTP server on 127.0.0.1 that answers each request with the handler's reply.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly Task loop;

    public LoopbackServer(Func<HttpListenerContext, Task> handle)
    {
        (listener, var url) = LoopbackListener.Start();
        BaseUrl = url.AbsoluteUri;
        loop = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                // Runs apart from the accept loop, so a slow handler does not hold up the next
                // request. The response is closed even when the handler throws.
                _ = Task.Run(async () =>
                {
                    try { await handle(context); }
                    catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
                    finally { try { context.Response.Close(); } catch (Exception) { } }
                });
            }
        });
    }

    public string BaseUrl { get; }

    public void Dispose()
    {
        LoopbackListener.Close(listener);
        // The closed listener makes the pending GetContextAsync throw, and the loop returns; the
        // wait is capped at five seconds.
        loop.Wait(TimeSpan.FromSeconds(5));
    }
}
