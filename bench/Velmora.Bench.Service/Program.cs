using System.Text;
using Velmora.Bench.Service;
using Velmora.Server;

// The service's "GetServerTime" round trip against a bare WebSocket echo on the same Kestrel stack,
// in one process, at 1 and 100 connections. Goal: the service reaches at least half the echo's rate.
//   dotnet run -c Release --project bench/Velmora.Bench.Service [-- --seconds 5 --rounds 3]
// The suites that keep the service's holes closed: "-- fuzz" (the protocol fuzzer) and "-- faults" (killed during battles).
if (args.FirstOrDefault() == "fuzz") return await FuzzBench.Run(args[1..]);
if (args.FirstOrDefault() == "faults") return await FaultBench.Run(args[1..]);
var seconds = ArgValue("--seconds", 5);
var rounds = ArgValue("--rounds", 3);
var warmUp = TimeSpan.FromSeconds(Math.Max(1, seconds / 3.0));
var window = TimeSpan.FromSeconds(seconds);

static double ArgValue(string name, double fallback)
{
    var args = Environment.GetCommandLineArgs();
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length && double.TryParse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;
}

static byte[] ServerTimeRequest(int sequence) => Encoding.UTF8.GetBytes(
    $$$"""{"@class":".LogEventRequest","requestId":"{{{sequence}}}","eventKey":"GetServerTime","clientInfo":{"os":"windowsphone","platform":"LinuxPlayer","version":"1.0.0","language":"en"}}""");

await using var echo = await EchoServer.Start();
var options = new VelmoraServerOptions { Content = new BenchContent() };
options.Settings["Store:SqliteSynchronous"] = "NORMAL";
await using var service = await VelmoraServer.StartAsync(options);

Console.WriteLine($"Velmora service round trip vs. bare WebSocket echo, {rounds} rounds of {seconds} s (median), {Environment.ProcessorCount} cores");
Console.WriteLine($"{"connections",12} {"echo /s",12} {"service /s",12} {"ratio",8}");
var ratios = new List<double>();
foreach (var connections in new[] { 1, 100 })
{
    var echoSockets = await RoundTrips.Connect(echo.Address, connections);
    var serviceSockets = await RoundTrips.Connect(service.SocketAddress, connections);
    for (var i = 0; i < serviceSockets.Count; i++)
    {
        await RoundTrips.Ask(serviceSockets[i], """{"@class":".AuthenticatedConnectRequest","requestId":"h"}""");
        var signedIn = await RoundTrips.Ask(serviceSockets[i],
            $$"""{"@class":".DeviceAuthenticationRequest","requestId":"d","deviceId":"bench-{{connections}}-{{i}}"}""");
        if (!signedIn.Contains("\"userId\"")) throw new InvalidOperationException("sign-in failed: " + signedIn);
    }

    var echoRates = new List<double>();
    var serviceRates = new List<double>();
    for (var round = 0; round < rounds; round++)
    {
        // alternate, so that a slow phase of the machine does not land on one side only
        echoRates.Add(await RoundTrips.PerSecond(echoSockets, ServerTimeRequest, warmUp, window));
        serviceRates.Add(await RoundTrips.PerSecond(serviceSockets, ServerTimeRequest, warmUp, window, answer =>
        {
            if (!answer.Contains("\"currentTime\"")) throw new InvalidOperationException("not a server time answer: " + answer);
        }));
    }
    var echoRate = Median(echoRates);
    var serviceRate = Median(serviceRates);
    ratios.Add(serviceRate / echoRate);
    Console.WriteLine($"{connections,12} {echoRate,12:N0} {serviceRate,12:N0} {serviceRate / echoRate,8:P0}");
    await RoundTrips.Close(echoSockets);
    await RoundTrips.Close(serviceSockets);
}
Console.WriteLine(ratios.All(r => r >= 0.5) ? "goal met: the service keeps at least half the echo's rate" : "goal missed: below half the echo's rate");
return 0;

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}
