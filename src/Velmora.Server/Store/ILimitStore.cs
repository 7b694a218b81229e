namespace Velmora.Server.Store;

/// <summary>
/// Events counted against a limit (failed sign-ins, new accounts, battle starts, uploads), by the kind of limit and
/// the key it is counted under (a user name, an address, a player). To check a limit and count one more as one step,
/// a transaction first takes <see cref="Hold"/> of the key: a second transaction holding the same key waits until the
/// first has committed, and then counts what the first added, on every node.
/// </summary>
public interface ILimitStore
{
    /// <summary>Takes the key for the rest of the transaction (outside one, it only marks the key as used).</summary>
    Task Hold(string kind, string key, long now, CancellationToken ct);

    /// <summary>The key's events after <paramref name="since"/>.</summary>
    Task<int> CountSince(string kind, string key, long since, CancellationToken ct);

    /// <summary>Counts one event of the key; the id to take it back by.</summary>
    Task<string> Add(string kind, string key, long at, CancellationToken ct);

    /// <summary>Takes one event back.</summary>
    Task Remove(string id, CancellationToken ct);

    /// <summary>Forgets every event of the key.</summary>
    Task Clear(string kind, string key, CancellationToken ct);

    /// <summary>Forgets the events and keys older than <paramref name="before"/>; the number of events forgotten.</summary>
    Task<int> ForgetBefore(long before, CancellationToken ct);
}
