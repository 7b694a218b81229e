/*
 * Starts a service inside the benchmark's own process, runs the protocol fuzzer against its socket
 * and judges whether the service came through. Managed memory is measured once the service is up
 * and again when the fuzzer has finished, so start-up cost stays out of the growth. A health probe
 * follows while the service is still running, and the outcome record joins the fuzzer's verdict,
 * the probe and the memory bound into one result and its printable lines.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using Velmora.Server;

namespace Velmora.Bench.Service.Suites;

/// <summary>A fuzz run against a fresh service in this process, with what the service holds in memory before and after.</summary>
public sealed record FuzzOutcome(FuzzReport Report, long ManagedBefore, long ManagedAfter, long PeakWorkingSet, bool HealthyAfter)
{
    /// <summary>The most the service's managed memory may grow by over a run (caches, pools and the database's pages included).</summary>
    public const long MemoryBound = 256L * 1024 * 1024;

    /// <summary>
    /// Negative when the collection after the run frees more than the run left behind; such a value
    /// passes the bound.
    /// </summary>
    public long Growth => ManagedAfter - ManagedBefore;

    public bool Held => Report.Held && HealthyAfter && Growth < MemoryBound;

    public IEnumerable<string> Lines()
    {
        foreach (var line in Report.Lines()) yield return line;
        yield return $"managed memory   {ManagedBefore / 1048576.0,9:N1} MB before, {ManagedAfter / 1048576.0:N1} MB after (bound: +{MemoryBound / 1048576} MB), peak working set {PeakWorkingSet / 1048576.0:N0} MB";
        yield return $"after the run    {(HealthyAfter ? "/healthz ok, a new player signs in" : "THE SERVICE DOES NOT ANSWER")}";
        yield return Held ? "held: every frame answered, no internal error, no socket dropped, bystanders served, memory bounded" : "NOT HELD";
    }
}

public static class FuzzRun
{
    public static async Task<FuzzOutcome> AgainstFreshService(FuzzOptions options, CancellationToken ct = default)
    {
        var service = new VelmoraServerOptions();
        // the frames try every request: cheap hashes and an unsynchronised file keep the run about the protocol
        service.Settings["Accounts:PasswordHashIterations"] = "1000";
        service.Settings["Store:SqliteSynchronous"] = "NORMAL";
        // Disposed only when the method returns, so the fuzzer, both measurements and the health
        // probe all meet the same running instance.
        await using var running = await VelmoraServer.StartAsync(service, ct);
        var before = Managed();
        var report = await ProtocolFuzzer.Run(running.SocketAddress, options, ct);
        var after = Managed();
        // Arguments are evaluated left to right, so the peak is read before the probe runs. It
        // covers the whole process, fuzzing client included, not just the service.
        return new FuzzOutcome(report, before, after, Process.GetCurrentProcess().PeakWorkingSet64, await Healthy(running, ct));
    }

    private static long Managed()
    {
        // Objects with finalizers survive the first collection; waiting for those finalizers lets
        // the forced collection inside GetTotalMemory reclaim them, so the two readings compare
        // live memory rather than garbage.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static async Task<bool> Healthy(RunningVelmoraServer running, CancellationToken ct)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            if (!(await http.GetAsync(new Uri(running.BaseAddress, "/healthz"), ct)).IsSuccessStatusCode) return false;
            using var socket = new ClientWebSocket();
            await socket.ConnectAsync(running.SocketAddress, ct);
            // The connect request goes first and its answer is awaited before signing in. The new
            // Guid gives a device id the run has not used, so the probe exercises a new sign-in.
            await ProtocolFuzzer.Ask(socket, """{"@class":".AuthenticatedConnectRequest","requestId":"h"}""", ct);
            var signIn = await ProtocolFuzzer.Ask(socket, $$"""{"@class":".DeviceAuthenticationRequest","requestId":"d","deviceId":"after-{{Guid.NewGuid():N}}"}""", ct);
            return signIn.Contains("\"userId\"", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or WebSocketException or TaskCanceledException)
        {
            return false;
        }
    }
}
