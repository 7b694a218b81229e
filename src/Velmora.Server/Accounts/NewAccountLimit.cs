using System.Net;
using Velmora.Server.Settings;

namespace Velmora.Server.Accounts;

/// <summary>
/// Counts the accounts each client network created over the last hour, under the sign-in throttle's address
/// key (an IPv6 client's whole /64 is one client). A creation takes its place before the password hash is
/// made, so that requests sent at once on many sockets are held to the limit too, and gives it back when no
/// account came of it. Clients on the service's own machine are not counted: they are the operator's tools
/// and tests (a proxy on the same machine forwards the players' addresses, Limits:TrustForwardedHeaders).
/// Kept per node, like the sign-in throttle.
/// </summary>
public sealed class NewAccountLimit(AccountSettings settings, TimeProvider time)
{
    private static readonly TimeSpan Window = TimeSpan.FromHours(1);
    private const int SweepAbove = 10_000;
    private readonly Dictionary<string, List<DateTimeOffset>> created = [];
    private readonly Lock gate = new();

    /// <summary>
    /// A place for one new account of the client's network, or null when its hour is full. Dispose it: an
    /// account that was not created (<see cref="Place.Keep"/> not called) gives the place back.
    /// </summary>
    public Place? TryTake(string address)
    {
        if (IPAddress.TryParse(address, out var ip) && IPAddress.IsLoopback(ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip))
            return new Place(this, null, default);
        var key = LoginThrottle.AddressKey(address);
        lock (gate)
        {
            var now = time.GetUtcNow();
            if (created.Count > SweepAbove)
                foreach (var (k, times) in created.ToList())
                    if (Prune(times, now) == 0) created.Remove(k);
            if (!created.TryGetValue(key, out var list)) created[key] = list = [];
            if (Prune(list, now) >= settings.MaxNewAccountsPerAddressPerHour) return null;
            list.Add(now);
            return new Place(this, key, now);
        }
    }

    private static int Prune(List<DateTimeOffset> times, DateTimeOffset now)
    {
        // oldest first: the clock only moves on
        var gone = 0;
        while (gone < times.Count && times[gone] <= now - Window) gone++;
        times.RemoveRange(0, gone);
        return times.Count;
    }

    private void GiveBack(string key, DateTimeOffset at)
    {
        lock (gate)
            if (created.TryGetValue(key, out var list))
                list.Remove(at);
    }

    public sealed class Place : IDisposable
    {
        private readonly NewAccountLimit limit;
        private readonly string? key;
        private readonly DateTimeOffset at;
        private bool kept;

        internal Place(NewAccountLimit limit, string? key, DateTimeOffset at)
        {
            this.limit = limit;
            this.key = key;
            this.at = at;
        }

        /// <summary>The account was created: the place stays counted for the hour.</summary>
        public void Keep() => kept = true;

        public void Dispose()
        {
            if (kept || key is null) return;
            kept = true;
            limit.GiveBack(key, at);
        }
    }
}
