using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velmora.Client.SignIn;

/// <summary>
/// The browser's way back into the game: an HTTP listener on the redirect address's loopback IP,
/// on its port or, when it names none, on a port that is free at this sign-in. Requests are
/// handled one after another on a background thread until the handler says the sign-in is over
/// or the listener is disposed.
/// </summary>
internal sealed class RedirectListener : IDisposable
{
    private const int PortAttempts = 20;
    private readonly HttpListener listener;
    private int closed;

    private RedirectListener(HttpListener listener, Uri redirectUri)
    {
        this.listener = listener;
        RedirectUri = redirectUri;
    }

    /// <summary>The redirect address with the port the listener took: what the provider is told to send the browser to.</summary>
    public Uri RedirectUri { get; }

    /// <summary>Starts listening; throws <see cref="HttpListenerException"/> when the address cannot be taken.</summary>
    public static RedirectListener Start(Uri redirect)
    {
        // "http://127.0.0.1/oidc/callback" names no port: any free one will do, providers accept any port on a loopback redirect
        var fixedPort = redirect.IsDefaultPort ? (int?)null : redirect.Port;
        for (var attempt = 1; ; attempt++)
        {
            var port = fixedPort ?? FreePort(redirect.Host);
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://{redirect.Host}:{port}/");
            try
            {
                listener.Start();
                return new RedirectListener(listener, new UriBuilder(redirect) { Port = port }.Uri);
            }
            // another program may take a free port between our probe and our start: probe again
            catch (HttpListenerException) when (fixedPort is null && attempt < PortAttempts)
            {
                listener.Close();
            }
            catch
            {
                listener.Close();
                throw;
            }
        }
    }

    /// <summary>
    /// Hands each request to <paramref name="handle"/> until it answers true (the sign-in is over);
    /// then the listener closes. A failure of the listener itself goes to <paramref name="broken"/>.
    /// </summary>
    public void Serve(Func<HttpListenerContext, Task<bool>> handle, Action<Exception> broken) => _ = Task.Run(async () =>
    {
        try
        {
            while (Volatile.Read(ref closed) == 0)
            {
                var context = await listener.GetContextAsync();
                bool over;
                try
                {
                    over = await handle(context);
                }
                finally
                {
                    context.Response.Close();
                }
                if (over) break;
            }
        }
        catch (Exception e)
        {
            // a close while waiting for the next request ends the wait with an exception too
            if (Volatile.Read(ref closed) == 0) broken(e);
        }
        finally
        {
            Dispose();
        }
    });

    public void Dispose()
    {
        if (Interlocked.Exchange(ref closed, 1) == 1) return;
        listener.Close();
    }

    /// <summary>Answers with a small page of ours.</summary>
    public static async Task Page(HttpListenerContext context, HttpStatusCode status, string html)
    {
        var body = Encoding.UTF8.GetBytes(html);
        var response = context.Response;
        response.StatusCode = (int)status;
        response.ContentType = "text/html; charset=utf-8";
        NoTraces(response);
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
    }

    /// <summary>Sends the browser on to <paramref name="address"/>.</summary>
    public static void SendTo(HttpListenerContext context, string address)
    {
        var response = context.Response;
        response.StatusCode = (int)HttpStatusCode.Found;
        response.RedirectLocation = address;
        NoTraces(response);
        response.ContentLength64 = 0;
    }

    // the address that reached us holds the authorization code: neither cache it nor hand it on as a referrer
    private static void NoTraces(HttpListenerResponse response)
    {
        response.Headers["Cache-Control"] = "no-store";
        response.Headers["Referrer-Policy"] = "no-referrer";
    }

    private static int FreePort(string host)
    {
        using var probe = new TcpListener(IPAddress.Parse(host.Trim('[', ']')), 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
