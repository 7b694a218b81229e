namespace Velmora.Desktop;

/// <summary>The game socket's address of a service named on the command line.</summary>
public static class ServiceAddress
{
    /// <summary>"http://host:5000" becomes "ws://host:5000/ws"; a ws(s) address with a path is taken as it is.</summary>
    public static Uri SocketOf(Uri server)
    {
        var secure = server.Scheme is "https" or "wss";
        var builder = new UriBuilder(server) { Scheme = secure ? "wss" : "ws" };
        if (server.Scheme is "http" or "https" || server.AbsolutePath is "" or "/") builder.Path = server.AbsolutePath.TrimEnd('/') + "/ws";
        return builder.Uri;
    }
}
