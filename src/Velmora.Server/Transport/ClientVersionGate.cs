using Velmora.Protocol.Session;
using Velmora.Server.Settings;

namespace Velmora.Server.Transport;

/// <summary>Refuses custom events of clients older than the minimum version setting.</summary>
public sealed class ClientVersionGate
{
    private readonly ClientVersion? minimum;

    public ClientVersionGate(ServerSettings settings) =>
        minimum = ClientVersion.TryParse(settings.MinimumClientVersion, out var v) ? v : null;

    /// <summary>The minimum version as the answer names it; null when every client is served.</summary>
    public string? Minimum => minimum?.ToString();

    /// <summary>
    /// True when the client must update: its version is older than the minimum, or it names
    /// none while a minimum is set (every event carries the record).
    /// </summary>
    public bool Refuses(ClientInfo? client) =>
        minimum is { } min && (!ClientVersion.TryParse(client?.Version, out var version) || version < min);
}
