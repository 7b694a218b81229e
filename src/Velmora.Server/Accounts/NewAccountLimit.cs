using System.Net;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Accounts;

/// <summary>
/// Counts the accounts each client network created over the last hour, under the sign-in throttle's address
/// key (an IPv6 client's whole /64 is one client), in the store, so that every node counts against one limit.
/// A creation takes its place before the password hash is made, so that requests sent at once on many sockets
/// are held to the limit too, and gives it back when no account came of it. Clients on the service's own
/// machine are not counted: they are the operator's tools and tests (a proxy on the same machine forwards the
/// players' addresses, Limits:TrustForwardedHeaders).
/// </summary>
public sealed class NewAccountLimit(AccountSettings settings, TimeProvider time, IStore store)
{
    internal const string Kind = "new-accounts";
    private static readonly long Window = (long)TimeSpan.FromHours(1).TotalMilliseconds;

    /// <summary>
    /// A place for one new account of the client's network, or null when its hour is full. Dispose it: an
    /// account that was not created (<see cref="Place.Keep"/> not called) gives the place back.
    /// </summary>
    public async Task<Place?> TryTake(string address, CancellationToken ct)
    {
        if (IPAddress.TryParse(address, out var ip) && IPAddress.IsLoopback(ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip))
            return new Place(store, null);
        var key = LoginThrottle.AddressKey(address);
        var taken = await store.InTransaction<string?>(async (scope, tct) =>
        {
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            await scope.Limits.Hold(Kind, key, now, tct);
            if (await scope.Limits.CountSince(Kind, key, now - Window, tct) >= settings.MaxNewAccountsPerAddressPerHour) return null;
            return await scope.Limits.Add(Kind, key, now, tct);
        }, ct);
        return taken is null ? null : new Place(store, taken);
    }

    public sealed class Place : IAsyncDisposable
    {
        private readonly IStore store;
        private readonly string? counted;
        private bool kept;

        internal Place(IStore store, string? counted)
        {
            this.store = store;
            this.counted = counted;
        }

        /// <summary>The account was created: the place stays counted for the hour.</summary>
        public void Keep() => kept = true;

        public async ValueTask DisposeAsync()
        {
            if (kept || counted is null) return;
            kept = true;
            // given back whatever became of the request that took it
            await store.Limits.Remove(counted, CancellationToken.None);
        }
    }
}
