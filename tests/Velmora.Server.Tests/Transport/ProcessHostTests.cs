/*
 * Starts the built server as a separate process and checks it from outside, over HTTP and the
 * game's web socket. The test learns the port from the program's own log, polls /healthz until it
 * answers, then checks the data file and makes a handshake. One clock limits both waiting loops to
 * 30 seconds together, and the process and its data directory are removed at the end whatever
 * happened.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Velmora.Server.Tests.Support;
using Velmora.Tests.Shared;
using Xunit.Abstractions;

namespace Velmora.Server.Tests.Transport;

public class ProcessHostTests(ITestOutputHelper output)
{
    [Fact]
    public async Task The_service_program_answers_healthz_and_the_game_socket_on_a_loopback_port()
    {
        var data = Directory.CreateTempSubdirectory("velmora-process-").FullName;
        // port 0: the system picks a free one and the program logs where it listens, so no other process can
        // take the port between choosing and binding it
        var start = new ProcessStartInfo("dotnet", [BuiltProgram.PathOf("Velmora.Server"), "--urls", "http://127.0.0.1:0"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            Environment = { ["VELMORA_STORE__DATADIRECTORY"] = data },
        };
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // The output handlers run on other threads while the test reads the lines, hence a
        // concurrent queue.
        var logs = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) logs.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) logs.Enqueue(e.Data); };
        // Both streams have to be drained; a full pipe would block the program on its next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            string? address = null;
            // Also stops when the process has exited, so a failed start does not use up the 30
            // seconds.
            while (address is null && clock.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited)
            {
                address = logs.Select(l => Listening.Match(l)).FirstOrDefault(m => m.Success)?.Groups[1].Value;
                if (address is null) await Task.Delay(25);
            }
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            HttpResponseMessage? health = null;
            while (address is not null && health is null && clock.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited)
            {
                // The request can be refused while the program is still starting, which only means
                // trying again.
                try { health = await http.GetAsync(address + "/healthz"); }
                catch (HttpRequestException) { await Task.Delay(25); }
            }
            // Written before the assertions, so that a failed run still shows the program's log.
            output.WriteLine(health is null ? "/healthz never answered" : $"/healthz answered {clock.ElapsedMilliseconds} ms after the start");
            foreach (var line in logs) output.WriteLine(line);

            Assert.NotNull(health);
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
            Assert.Equal("ok", (string?)JsonNode.Parse(await health.Content.ReadAsStringAsync())!["status"]);
            Assert.True(File.Exists(Path.Combine(data, "velmora.db")));
            Assert.Contains(logs, l => l.Contains($"data in {Path.Combine(data, "velmora.db")} (sqlite)", StringComparison.Ordinal));

            await using var client = await WireClient.Connect(new Uri(address!.Replace("http://", "ws://", StringComparison.Ordinal) + "/ws"));
            Assert.NotNull((await client.Handshake())["sessionId"]);
        }
        finally
        {
            // The directory can only be deleted reliably once the process has ended and let go of
            // its database file, so the order is kill, wait, delete.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Directory.Delete(data, recursive: true);
        }
    }

    private static readonly Regex Listening = new(@"Now listening on: (http://127\.0\.0\.1:\d+)");
}
