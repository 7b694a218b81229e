namespace Velmora.Protocol.Session;

/// <summary>
/// The client information record that every custom event carries under "clientInfo": the
/// service refuses clients older than its minimum version by reading <see cref="Version"/>.
/// </summary>
public sealed record ClientInfo
{
    /// <summary>"ios", "android", "webgl" or "windowsphone".</summary>
    public string? Os { get; init; }
    /// <summary>The engine's platform name.</summary>
    public string? Platform { get; init; }
    /// <summary>The application's version ("1.4.2").</summary>
    public string? Version { get; init; }
    /// <summary>The device language, a lower-case two-letter code.</summary>
    public string? Language { get; init; }
}
