using System.Net;
using System.Net.Sockets;

namespace Velmora.Tests.Shared;

/// <summary>An HttpListener on 127.0.0.1 for the test projects' small servers.</summary>
internal static class LoopbackListener
{
    /// <summary>
    /// Starts on a port that was free a moment ago, with the listener's base address. HttpListener cannot take
    /// port 0, so another process (the other test projects run beside this one) may take the port in between;
    /// then another one is tried.
    /// </summary>
    public static (HttpListener Listener, Uri BaseUrl) Start()
    {
        for (var attempt = 1; ; attempt++)
        {
            var url = new Uri($"http://127.0.0.1:{FreePort()}/");
            var listener = new HttpListener();
            listener.Prefixes.Add(url.AbsoluteUri);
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

    /// <summary>
    /// Closes the listener once. Stop followed by Close unregisters its prefixes twice, and the second time
    /// the listener binds the port again to look it up: with the port taken by then, closing throws.
    /// </summary>
    public static void Close(HttpListener listener)
    {
        try { listener.Close(); }
        catch (HttpListenerException) { }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
