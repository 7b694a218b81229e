using System.Net;
using System.Net.Sockets;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Accounts;

/// <summary>
/// Counts failed sign-ins per user name and per address over the lock window; a key with too many is locked until
/// its oldest counted failure leaves the window. Counted in the store, so that every node of the service counts
/// against the same limit and guesses sent at once on many sockets, or to many nodes, cannot pass it together.
/// </summary>
public sealed class LoginThrottle(AccountSettings settings, TimeProvider time, IStore store)
{
    internal const string ByName = "login-name";
    internal const string ByAddress = "login-address";

    private long Window => (long)TimeSpan.FromMinutes(settings.LockMinutes).TotalMilliseconds;

    /// <summary>One sign-in under way, counted as a failure of its name and address until <see cref="Succeeded"/>.</summary>
    public sealed record Attempt(string UserNameKey, string AddressKey, string AddressEvent);

    /// <summary>Starts a sign-in: null when the name or the address is locked, else the attempt, already counted as failed.</summary>
    public Task<Attempt?> Begin(string userNameKey, string address, CancellationToken ct)
    {
        var addressKey = AddressKey(address);
        // the check and the count of an attempt are one step: guesses sent at once must not all pass the check
        return store.InTransaction<Attempt?>(async (scope, tct) =>
        {
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            await Hold(scope, userNameKey, addressKey, now, tct);
            if (await LockedAt(scope, userNameKey, addressKey, now, tct)) return null;
            await scope.Limits.Add(ByName, userNameKey, now, tct);
            return new Attempt(userNameKey, addressKey, await scope.Limits.Add(ByAddress, addressKey, now, tct));
        }, ct);
    }

    /// <summary>A right password clears the name's count and takes the attempt back from the address's (whose other failures stay: one address may guess many names).</summary>
    public Task Succeeded(Attempt attempt, CancellationToken ct) =>
        store.InTransaction(async (scope, tct) =>
        {
            await scope.Limits.Clear(ByName, attempt.UserNameKey, tct);
            await scope.Limits.Remove(attempt.AddressEvent, tct);
            return 0;
        }, ct);

    public Task<bool> IsLocked(string userNameKey, string address, CancellationToken ct) =>
        LockedAt(store, userNameKey, AddressKey(address), time.GetUtcNow().ToUnixTimeMilliseconds(), ct);

    public Task RecordFailure(string userNameKey, string address, CancellationToken ct) =>
        store.InTransaction(async (scope, tct) =>
        {
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            var addressKey = AddressKey(address);
            await Hold(scope, userNameKey, addressKey, now, tct);
            await scope.Limits.Add(ByName, userNameKey, now, tct);
            await scope.Limits.Add(ByAddress, addressKey, now, tct);
            return 0;
        }, ct);

    // always in this order, so that two sign-ins never wait for each other's second key
    private static async Task Hold(IStoreScope scope, string userNameKey, string addressKey, long now, CancellationToken ct)
    {
        await scope.Limits.Hold(ByAddress, addressKey, now, ct);
        await scope.Limits.Hold(ByName, userNameKey, now, ct);
    }

    private async Task<bool> LockedAt(IStoreScope scope, string userNameKey, string addressKey, long now, CancellationToken ct) =>
        await scope.Limits.CountSince(ByName, userNameKey, now - Window, ct) >= settings.MaxFailedLoginsPerName
        || await scope.Limits.CountSince(ByAddress, addressKey, now - Window, ct) >= settings.MaxFailedLoginsPerAddress;

    /// <summary>
    /// What one client's failures are counted under. An IPv6 client is handed a whole /64 and picks
    /// any address in it, so the prefix is the client; an IPv4 address counts the same however it is written.
    /// </summary>
    internal static string AddressKey(string address)
    {
        if (!IPAddress.TryParse(address, out var ip)) return address;
        if (ip.IsIPv4MappedToIPv6) return ip.MapToIPv4().ToString();
        if (ip.AddressFamily != AddressFamily.InterNetworkV6) return ip.ToString();
        var bytes = ip.GetAddressBytes();
        bytes.AsSpan(8).Clear();
        return new IPAddress(bytes) + "/64";
    }
}
