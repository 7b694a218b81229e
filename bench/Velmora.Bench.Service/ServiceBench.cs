/*
 * Runs up to three comparisons and prints a table for each, then a list of goals met or missed.
 * Run parses the options, prepares one content folder shared by all service nodes, and calls
 * Light, Rounds and Nodes as the options allow. Each of these starts its own processes and stores,
 * alternates measured runs of its two sides, reduces them with Measured.Median and returns its
 * goals as text with a verdict. The extra settings sit in a static field that Run must fill before
 * any node is created through Service.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Velmora.Bench.Service.Suites;

namespace Velmora.Bench.Service;

/// <summary>
/// The service against what it is built on, every side in a process of its own and this one the load client:
/// light requests ("GetServerTime") against a bare WebSocket echo at 100 and 1000 sessions; whole rounds at 1, 16 and
/// 64 concurrent battles against the raw store's single-row durable transactions, on SQLite and on PostgreSQL; two
/// service nodes on one PostgreSQL against one. Runs of the two sides alternate (a slow moment of the machine lands
/// on both); each line is the median of the runs.
///   dotnet run -c Release --project bench/Velmora.Bench.Service [-- --postgres CONNECTION] [--seconds 4 --rounds 3]
///   [--only light|rounds|nodes] [--stores sqlite,postgres] [--battles 1,16,64] [--node-battles 128] [--set Section:Key=value (a setting of every service node)]
/// PostgreSQL: a server whose commits are durable (fsync on); the benchmark makes a database of its own in it.
/// </summary>
internal static class ServiceBench
{
    /// <summary>
    /// A missed goal shows only in the printed lines: the exit code is 0 whether goals are met or
    /// not. An exception in one comparison ends the whole run, and the goals collected so far are
    /// then not printed.
    /// </summary>
    public static async Task<int> Run(string[] args)
    {
        var seconds = Arg(args, "--seconds", 4.0);
        // Parsed as a number and cut to a whole one, so 3.9 gives 3. It must be at least 1,
        // because Measured.Median indexes into the list of runs and throws when that is empty.
        var runs = (int)Arg(args, "--rounds", 3);
        // A third of the window, but no less than one second: 4 s gives about 1.33 s, and 2 s
        // gives 1 s.
        var warmUp = TimeSpan.FromSeconds(Math.Max(1, seconds / 3));
        var window = TimeSpan.FromSeconds(seconds);
        var only = Text(args, "--only");
        var stores = (Text(args, "--stores") ?? "sqlite,postgres").Split(',');
        // A part that is no integer throws here, before the content folder or any process exists.
        var battles = (Text(args, "--battles") ?? "1,16,64").Split(',').Select(int.Parse).ToArray();
        var nodeBattles = (int)Arg(args, "--node-battles", 128);
        var postgres = Text(args, "--postgres") ?? Environment.GetEnvironmentVariable("VELMORA_BENCH_PG");
        // settings for every service node, e.g. --set Store:MaxConnections=50
        extraSettings = args.Select((a, i) => (a, i)).Where(p => p.a == "--set" && p.i + 1 < args.Length).Select(p => "--" + args[p.i + 1]).ToArray();
        var content = BenchContentFolder();
        var goals = new List<(string Goal, bool Met)>();
        Console.WriteLine($"Velmora service benchmark: {runs} runs of {seconds} s each (median), {Environment.ProcessorCount} cores, " +
                          "service and echo each in a process of their own");
        // The nodes read the content folder while they run, so it is deleted only after every
        // comparison has returned or thrown.
        try
        {
            if (only is null or "light") goals.AddRange(await Light(content, warmUp, window, runs));
            if (only is null or "rounds")
            {
                if (stores.Contains("sqlite")) goals.AddRange(await Rounds("sqlite", null, content, battles, warmUp, window, runs));
                if (postgres is { Length: > 0 } && stores.Contains("postgres")) goals.AddRange(await Rounds("postgres", postgres, content, battles, warmUp, window, runs));
            }
            // The pattern "null or nodes" is tested first and the connection string after it, so
            // without PostgreSQL this comparison is left out even when --only asks for it.
            if (only is null or "nodes" && postgres is { Length: > 0 }) goals.AddRange(await Nodes(postgres, content, nodeBattles, warmUp, window, runs));
            if (postgres is not { Length: > 0 }) Console.WriteLine("(PostgreSQL: pass --postgres CONNECTION or set VELMORA_BENCH_PG)");
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
        Console.WriteLine();
        foreach (var (goal, met) in goals) Console.WriteLine($"{(met ? "met   " : "MISSED")} {goal}");
        return 0;
    }

    /// <summary>
    /// One echo and one service process serve both session counts; only the sockets are opened anew
    /// for each count. The result is a single goal covering both ratios.
    /// </summary>
    private static async Task<IEnumerable<(string, bool)>> Light(string content, TimeSpan warmUp, TimeSpan window, int runs)
    {
        Console.WriteLine();
        Console.WriteLine("light requests (GetServerTime) against a bare WebSocket echo");
        Console.WriteLine($"{"sessions",9} {"echo /s",10} {"p50 ms",7} {"p99 ms",7} {"service /s",11} {"p50 ms",7} {"p99 ms",7} {"ratio",7}");
        var folder = Directory.CreateTempSubdirectory("velmora-bench-").FullName;
        await using var echo = ServiceProcess.Echo();
        await using var service = Service(content, $"--Store:DataDirectory={folder}");
        await echo.Start();
        await service.Start();
        var ratios = new List<double>();
        try
        {
            foreach (var sessions in new[] { 100, 1000 })
            {
                var echoSockets = await RoundTrips.Connect(echo.SocketAddress!, sessions);
                var serviceSockets = await RoundTrips.Connect(service.SocketAddress!, sessions);
                // Signing in happens one socket after another and outside the measured time. The
                // device id carries the session count and the index, as in bench-100-7 and
                // bench-1000-7, so no two sockets share one.
                for (var i = 0; i < serviceSockets.Count; i++)
                {
                    await RoundTrips.Ask(serviceSockets[i], """{"@class":".AuthenticatedConnectRequest","requestId":"h"}""");
                    var signedIn = await RoundTrips.Ask(serviceSockets[i],
                        $$"""{"@class":".DeviceAuthenticationRequest","requestId":"d","deviceId":"bench-{{sessions}}-{{i}}"}""");
                    if (!signedIn.Contains("\"userId\"")) throw new InvalidOperationException("sign-in failed: " + signedIn);
                }
                var echoRuns = new List<Measured>();
                var serviceRuns = new List<Measured>();
                for (var run = 0; run < runs; run++)
                {
                    echoRuns.Add(await RoundTrips.PerSecond(echoSockets, ServerTimeRequest, warmUp, window));
                    // RoundTrips applies this check to the first answer of each socket in each
                    // run. Without it, a service that answers quickly with errors would score as a
                    // fast one.
                    serviceRuns.Add(await RoundTrips.PerSecond(serviceSockets, ServerTimeRequest, warmUp, window, answer =>
                    {
                        if (!answer.Contains("\"currentTime\"")) throw new InvalidOperationException("not a server time answer: " + answer);
                    }));
                }
                var (e, s) = (Measured.Median(echoRuns), Measured.Median(serviceRuns));
                // The ratio is taken between two medians, not as the median of per-run ratios:
                // 40,000/s against an echo at 50,000/s gives 0.80, which just meets the goal.
                ratios.Add(s.PerSecond / e.PerSecond);
                Console.WriteLine($"{sessions,9} {e.PerSecond,10:N0} {e.P50,7:N2} {e.P99,7:N2} {s.PerSecond,11:N0} {s.P50,7:N2} {s.P99,7:N2} {s.PerSecond / e.PerSecond,7:N2}×");
                await RoundTrips.Close(echoSockets);
                await RoundTrips.Close(serviceSockets);
            }
        }
        finally
        {
            // The await using declarations dispose only when the method is left, after this block.
            // The explicit kill ends the service before the folder it writes to is deleted.
            await service.Kill();
            Directory.Delete(folder, recursive: true);
        }
        // Both session counts must reach the bar: ratios of 0.85 and 0.75 print 0.75 as the worst
        // and miss the goal.
        return [($"light requests ≥ 0.8× the bare echo at 100 and 1000 sessions (worst {ratios.Min():N2}×)", ratios.All(r => r >= 0.8))];
    }

    /// <summary>
    /// Compares one service node with RawStore at each battle count, on the store named by kind; a
    /// null postgres means SQLite. The service stays up across all counts, so its store keeps
    /// growing from one count to the next.
    /// </summary>
    private static async Task<IEnumerable<(string, bool)>> Rounds(string kind, string? postgres, string content, int[] battleCounts, TimeSpan warmUp,
        TimeSpan window, int runs)
    {
        Console.WriteLine();
        Console.WriteLine($"whole rounds on {kind} against its single-row durable transactions (as many writers as battles)");
        Console.WriteLine($"{"battles",8} {"raw tx/s",10} {"rounds/s",10} {"ratio",7} {"submit p50",11} {"p99 ms",7} {"failures",9} {"service cores",14}");
        var folder = Directory.CreateTempSubdirectory("velmora-bench-").FullName;
        // On SQLite the raw store and the service each write to a folder of their own; on
        // PostgreSQL both use the same fresh database.
        var rawFolder = Directory.CreateTempSubdirectory("velmora-bench-raw-").FullName;
        var database = postgres is null ? null : await FreshDatabase.Create(postgres);
        var results = new List<(int Battles, double Ratio, double P99)>();
        try
        {
            // Declared inside the outer try, so both are disposed before its finally deletes the
            // folders and drops the database.
            await using var raw = database is null ? await RawStore.Sqlite(rawFolder) : await RawStore.Postgres(database.ConnectionString);
            await using var service = Service(content, database is null ? $"--Store:DataDirectory={folder}" : $"--Store:Postgres={database.ConnectionString}");
            await service.Start();
            try
            {
                foreach (var battles in battleCounts)
                {
                    // With one address, creators and joiners land on the same node. Each battle
                    // slot holds four pairs, so 64 battles mean 64 × 4 × 2 = 512 signed-in
                    // sockets. The tag keeps device ids of different counts apart.
                    await using var load = await RoundLoad.Prepare([service.SocketAddress!], battles, $"{kind}-{battles}");
                    var rawRuns = new List<Measured>();
                    var roundRuns = new List<Measured>();
                    string? failure = null;
                    var cores = new List<double>();
                    for (var run = 0; run < runs; run++)
                    {
                        rawRuns.Add(await raw.PerSecond(battles, warmUp, window));
                        var (cpu, clock) = (service.ProcessorTime, System.Diagnostics.Stopwatch.StartNew());
                        var (measured, first) = await load.Run(warmUp, window);
                        // Processor time used divided by time passed gives the average number of
                        // busy cores: 12 s of processor time over 6 s is 2.0. The span covers the
                        // warm-up and the finishing of open battles as well as the window.
                        cores.Add((service.ProcessorTime - cpu) / clock.Elapsed);
                        roundRuns.Add(measured);
                        // Keeps the first message seen over all runs as a sample; the number of
                        // failures comes from Measured.Median, which sums them.
                        failure ??= first;
                    }
                    // Median picks index Count / 2 of the runs sorted by rate: the second of
                    // three, but the third of four, so an even count leans to the faster run. The
                    // percentiles belong to that same run.
                    var (r, s) = (Measured.Median(rawRuns), Measured.Median(roundRuns));
                    results.Add((battles, s.PerSecond / r.PerSecond, s.P99));
                    Console.WriteLine($"{battles,8} {r.PerSecond,10:N0} {s.PerSecond,10:N0} {s.PerSecond / r.PerSecond,7:N3}× {s.P50,11:N1} {s.P99,7:N1} {s.Failures,9:N0} {cores.Order().ElementAt(cores.Count / 2),14:N1}");
                    if (failure is not null) Console.WriteLine("         first failure: " + failure);
                }
            }
            finally
            {
                await service.Kill();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            Directory.Delete(rawFolder, recursive: true);
            if (database is not null) await database.Drop();
        }
        // the store's rate is what it does busy, so the rounds are held to it where the service is busy too: the most battles
        var busiest = results.MaxBy(r => r.Battles);
        // With counts 1, 16 and 64 only the line for 64 is judged; the others are printed for
        // information. The p99 is that of the median run, not the worst one seen.
        return
        [
            ($"{kind}: rounds ≥ 0.3× the raw store's transactions at {busiest.Battles} battles ({busiest.Ratio:N3}×)", busiest.Ratio >= 0.3),
            ($"{kind}: submit p99 ≤ 50 ms at {busiest.Battles} battles ({busiest.P99:N1} ms)", busiest.P99 <= 50),
        ];
    }

    /// <summary>
    /// Both nodes are up during all runs, including those that load only the first, so the two
    /// sides differ in where the joiners connect and not in what is running.
    /// </summary>
    private static async Task<IEnumerable<(string, bool)>> Nodes(string postgres, string content, int battles, TimeSpan warmUp, TimeSpan window, int runs)
    {
        Console.WriteLine();
        Console.WriteLine($"two service nodes on one PostgreSQL against one node, {battles} battles (with two: each creator on the first, each joiner on the second)");
        Console.WriteLine($"{"nodes",8} {"rounds/s",10} {"submit p50",11} {"p99 ms",7} {"failures",9}");
        var database = await FreshDatabase.Create(postgres);
        try
        {
            await using var nodeA = Service(content, $"--Store:Postgres={database.ConnectionString}");
            await using var nodeB = Service(content, $"--Store:Postgres={database.ConnectionString}");
            await nodeA.Start();
            await nodeB.Start();
            await using var one = await RoundLoad.Prepare([nodeA.SocketAddress!], battles, "one");
            // RoundLoad signs creators in on the first address and joiners on the last, so this
            // list is what splits each pair over the nodes. Both loads stay connected throughout;
            // at 128 battles each holds 1,024 sockets.
            await using var two = await RoundLoad.Prepare([nodeA.SocketAddress!, nodeB.SocketAddress!], battles, "two");
            var oneRuns = new List<Measured>();
            var twoRuns = new List<Measured>();
            string? failure = null;
            for (var run = 0; run < runs; run++)
            {
                var (o, f1) = await one.Run(warmUp, window);
                var (t, f2) = await two.Run(warmUp, window);
                oneRuns.Add(o);
                twoRuns.Add(t);
                failure ??= f1 ?? f2;
            }
            var (a, b) = (Measured.Median(oneRuns), Measured.Median(twoRuns));
            Console.WriteLine($"{1,8} {a.PerSecond,10:N0} {a.P50,11:N1} {a.P99,7:N1} {a.Failures,9:N0}");
            Console.WriteLine($"{2,8} {b.PerSecond,10:N0} {b.P50,11:N1} {b.P99,7:N1} {b.Failures,9:N0}");
            Console.WriteLine($"two nodes / one: {b.PerSecond / a.PerSecond:N2}×");
            if (failure is not null) Console.WriteLine("         first failure: " + failure);
            // Both nodes are stopped before the finally block drops the database they are
            // connected to.
            await nodeA.Kill();
            await nodeB.Kill();
            // The failures are sums over all runs, so a single one misses the goal: 1,800 rounds/s
            // against 1,000 is 1.8×, yet one failure in any run turns it to missed.
            return [($"two nodes ≥ 1.6× one node's rounds/s, none refused ({b.PerSecond / a.PerSecond:N2}×, {a.Failures + b.Failures} refused)",
                b.PerSecond / a.PerSecond >= 1.6 && a.Failures + b.Failures == 0)];
        }
        finally
        {
            await database.Drop();
        }
    }

    /// <summary>
    /// Set once by Run from the --set options, each already prefixed with two dashes, and read
    /// whenever Service builds a node.
    /// </summary>
    private static string[] extraSettings = [];

    private static ServiceProcess Service(string content, string store) =>
        new([store, $"--Content:Directory={content}", "--Bots:Enabled=false", "--Store:SqliteSynchronous=FULL", "--Logging:LogLevel:Default=Warning",
            "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information", .. extraSettings]);

    /// <summary>The service's own content with room for the many battles a pair of players starts here in a day.</summary>
    private static string BenchContentFolder()
    {
        // The content is copied from beside the service program and only the copy is edited, so
        // the installed content keeps its own limit.
        var source = Path.Combine(Path.GetDirectoryName(ServiceProcess.ProgramPath())!, "content");
        var target = Directory.CreateTempSubdirectory("velmora-bench-content-").FullName;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            // Files are listed from all depths, so the subfolder may not exist yet; creating one
            // that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var rulesPath = Path.Combine(target, "game-rules.json");
        var rules = JsonNode.Parse(File.ReadAllText(rulesPath))!.AsObject();
        // Only this key is replaced and the other rules are written back as read. RoundLoad starts
        // battles back to back, and a low daily limit would turn them into failures.
        rules["maxChallengesPerDay"] = 1000;
        File.WriteAllText(rulesPath, rules.ToJsonString());
        return target;
    }

    /// <summary>
    /// The same frame goes to the echo and the service. Three dollar signs make triple braces the
    /// placeholder, so the double brace closing the JSON stays literal; sequence 7 gives the
    /// requestId "7".
    /// </summary>
    private static byte[] ServerTimeRequest(int sequence) => Encoding.UTF8.GetBytes(
        $$$"""{"@class":".LogEventRequest","requestId":"{{{sequence}}}","eventKey":"GetServerTime","clientInfo":{"os":"windowsphone","platform":"LinuxPlayer","version":"1.0.0","language":"en"}}""");

    /// <summary>
    /// Falls back when the name is absent, has nothing after it or is followed by something that is
    /// no number. The invariant culture makes 0.5 read the same on every machine.
    /// </summary>
    private static double Arg(string[] args, string name, double fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && double.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    /// <summary>
    /// Null means absent or without a value. Callers turn it into a default with ??, except for
    /// --only, where null selects every comparison.
    /// </summary>
    private static string? Text(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}
