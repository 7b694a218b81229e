using System.Net;
using System.Net.Sockets;

namespace Velmora.Engine.Tests.Services;

/// <summary>A tiny HTTP server on 127.0.0.1 that answers each request with the handler's reply.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly Task loop;

    public LoopbackServer(Func<HttpListenerContext, Task> handle)
    {
        (listener, BaseUrl) = Listen();
        loop = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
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
        listener.Stop();
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// Starts on a port that was free a moment ago. HttpListener cannot take port 0, so another process
    /// (the other test projects run beside this one) may take the port in between; then another one is tried.
    /// </summary>
    private static (HttpListener Listener, string Url) Listen()
    {
        for (var attempt = 1; ; attempt++)
        {
            var url = $"http://127.0.0.1:{FreePort()}/";
            var listener = new HttpListener();
            listener.Prefixes.Add(url);
            try
            {
                listener.Start();
                return (listener, url);
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                listener.Close();
            }
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
