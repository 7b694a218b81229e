namespace Velmora.Server.Store;

/// <summary>
/// Switches the operator sets for every node of the service (maintenance); nodes read them
/// periodically, so one command reaches them all.
/// </summary>
public interface IServiceFlagStore
{
    Task<string?> Get(string name, CancellationToken ct);
    /// <summary>Sets the flag; null removes it.</summary>
    Task Set(string name, string? value, long now, CancellationToken ct);
}
