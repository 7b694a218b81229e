using System.Text;

namespace Velmora.Engine.Services.Http;

/// <summary>
/// The outcome of one transfer. Failures are results too: <see cref="Error"/> holds "HTTP 404 Not
/// Found" for an error status, "timeout" when the server was too slow, or the network's message;
/// <see cref="StatusCode"/> is 0 when no answer arrived at all.
/// </summary>
public sealed record HttpResult(int StatusCode, byte[] Body, string? Error, IReadOnlyDictionary<string, string> Headers)
{
    /// <summary>True for a 2xx answer.</summary>
    public bool IsSuccess => Error is null;

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Body);

    internal static HttpResult Failed(string error, int statusCode = 0, byte[]? body = null) =>
        new(statusCode, body ?? [], error, new Dictionary<string, string>());
}
