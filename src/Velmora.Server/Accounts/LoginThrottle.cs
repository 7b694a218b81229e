using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Velmora.Server.Settings;

namespace Velmora.Server.Accounts;

/// <summary>
/// Counts failed sign-ins per user name and per address over the lock window; a key with too
/// many is locked until its oldest counted failure leaves the window. Kept per node: a second
/// node counts on its own, which slows a guesser by the number of nodes at most.
/// </summary>
public sealed class LoginThrottle(AccountSettings settings, TimeProvider time)
{
    private const int SweepAbove = 10_000;
    private readonly ConcurrentDictionary<string, Failures> byName = new();
    private readonly ConcurrentDictionary<string, Failures> byAddress = new();
    // the check and the count of an attempt are one step: guesses sent at once must not all pass the check
    private readonly Lock gate = new();

    private TimeSpan Window => TimeSpan.FromMinutes(settings.LockMinutes);

    /// <summary>One sign-in under way, counted as a failure of its name and address until <see cref="Succeeded"/>.</summary>
    public sealed record Attempt(string UserNameKey, string AddressKey, DateTimeOffset At);

    /// <summary>Starts a sign-in: null when the name or the address is locked, else the attempt, already counted as failed.</summary>
    public Attempt? Begin(string userNameKey, string address)
    {
        var addressKey = AddressKey(address);
        lock (gate)
        {
            var now = time.GetUtcNow();
            if (LockedAt(userNameKey, addressKey, now)) return null;
            Add(byName, userNameKey, now);
            Add(byAddress, addressKey, now);
            return new Attempt(userNameKey, addressKey, now);
        }
    }

    /// <summary>A right password clears the name's count and takes the attempt back from the address's (whose other failures stay: one address may guess many names).</summary>
    public void Succeeded(Attempt attempt)
    {
        lock (gate)
        {
            byName.TryRemove(attempt.UserNameKey, out _);
            if (byAddress.TryGetValue(attempt.AddressKey, out var failures)) failures.Remove(attempt.At);
        }
    }

    public bool IsLocked(string userNameKey, string address)
    {
        lock (gate) return LockedAt(userNameKey, AddressKey(address), time.GetUtcNow());
    }

    public void RecordFailure(string userNameKey, string address)
    {
        lock (gate)
        {
            var now = time.GetUtcNow();
            Add(byName, userNameKey, now);
            Add(byAddress, AddressKey(address), now);
        }
    }

    private bool LockedAt(string userNameKey, string addressKey, DateTimeOffset now) =>
        Count(byName, userNameKey, now) >= settings.MaxFailedLoginsPerName
        || Count(byAddress, addressKey, now) >= settings.MaxFailedLoginsPerAddress;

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

    /// <summary>A right password clears the name's count (not the address's: one address may guess many names).</summary>
    public void RecordSuccess(string userNameKey)
    {
        lock (gate) byName.TryRemove(userNameKey, out _);
    }

    private int Count(ConcurrentDictionary<string, Failures> map, string key, DateTimeOffset now) =>
        map.TryGetValue(key, out var failures) ? failures.CountSince(now - Window) : 0;

    private void Add(ConcurrentDictionary<string, Failures> map, string key, DateTimeOffset now)
    {
        map.GetOrAdd(key, _ => new Failures()).Add(now, now - Window);
        if (map.Count > SweepAbove)
            foreach (var (k, f) in map)
                if (f.CountSince(now - Window) == 0) map.TryRemove(k, out _);
    }

    private sealed class Failures
    {
        private readonly List<DateTimeOffset> times = [];

        public void Add(DateTimeOffset at, DateTimeOffset windowStart)
        {
            lock (times)
            {
                Prune(windowStart);
                times.Add(at);
            }
        }

        public void Remove(DateTimeOffset at)
        {
            lock (times) times.Remove(at);
        }

        public int CountSince(DateTimeOffset windowStart)
        {
            lock (times)
            {
                Prune(windowStart);
                return times.Count;
            }
        }

        // oldest first: the clock only moves on
        private void Prune(DateTimeOffset windowStart)
        {
            var gone = 0;
            while (gone < times.Count && times[gone] <= windowStart) gone++;
            times.RemoveRange(0, gone);
        }
    }
}
