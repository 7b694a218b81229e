/*
 * Runs the server's command line against a bad setting, an occupied port or a folder without a
 * database, and checks the exit code and the single error line the operator gets. The failure
 * tests go through Run, which calls the entry point inside the test process and returns what it
 * wrote, and then through OneLineNaming, which checks the shape of that text. The last test starts
 * the built server as a child process instead, because it needs an environment of its own, and
 * checks that the command reaches a service running in the test.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Velmora.Server.Tests.Support;
using Velmora.Tests.Shared;

namespace Velmora.Server.Tests.Operator;

/// <summary>What the operator sees when something is wrong: one line that names the problem, and an exit code that is not 0.</summary>
public class OperatorExperienceTests
{
    /// <summary>
    /// Standard output is dropped, so a test sees only the exit code and the error text.
    /// </summary>
    private static async Task<(int Exit, string Error)> Run(params string[] args)
    {
        var error = new StringWriter();
        var exit = await VelmoraServer.RunCommandLine(args, TextWriter.Null, error);
        return (exit, error.ToString());
    }

    private static void OneLineNaming(string error, string named)
    {
        // Dropping empty entries lets the closing newline pass: "velmora: x\n" is one line, while
        // any second line with text in it fails. The later search for "   at " catches a .NET
        // stack trace.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "more than one line: " + error);
        Assert.StartsWith("velmora: ", lines[0]);
        Assert.Contains(named, lines[0]);
        Assert.DoesNotContain("   at ", error);
    }

    [Fact]
    public async Task A_port_already_in_use_ends_the_start_with_one_line()
    {
        // Port 0 lets the system pick a free port. The listener must be started before
        // LocalEndpoint tells the real number, and it stays open until the test ends, so the
        // server cannot bind there.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var data = Directory.CreateTempSubdirectory("velmora-port-").FullName;
        try
        {
            var (exit, error) = await Run("--urls", $"http://127.0.0.1:{port}", $"--Store:DataDirectory={data}");

            Assert.Equal(2, exit);
            OneLineNaming(error, $"127.0.0.1:{port}");
            Assert.Contains("in use", error);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Each row breaks one setting, and the second value is what the error line must name. "NaN"
    /// and "Infinity" are texts that double.Parse accepts, unlike "lots" or "soon". The Postgres
    /// row is looked up by the word "database", not by its setting's key.
    /// </summary>
    [Theory]
    [InlineData("--Analytics:MaxKeyLength=lots", "Analytics:MaxKeyLength")]
    [InlineData("--Analytics:RetentionDays=NaN", "Analytics:RetentionDays")]
    [InlineData("--Notifications:PollSeconds=soon", "Notifications:PollSeconds")]
    [InlineData("--Notifications:PollSeconds=Infinity", "Notifications:PollSeconds")]
    [InlineData("--Maintenance:PollSeconds=NaN", "Maintenance:PollSeconds")]
    [InlineData("--Files:MaxUploadsPerDay=many", "Files:MaxUploadsPerDay")]
    [InlineData("--Store:DataDirectory=/no/such/velmora/folder", "Store:DataDirectory")]
    [InlineData("--Store:Postgres=Host=127.0.0.1;Port=1;Timeout=2", "database")]
    public async Task A_setting_the_service_cannot_start_with_is_named_in_one_line(string setting, string named)
    {
        // Port 0 cannot collide with a port in use, so the broken setting is left as the reason to
        // stop.
        var (exit, error) = await Run("--urls", "http://127.0.0.1:0", setting);

        Assert.Equal(2, exit);
        OneLineNaming(error, named);
    }

    [Fact]
    public async Task An_operator_command_never_makes_a_new_database_where_a_setting_points_by_mistake()
    {
        var empty = Directory.CreateTempSubdirectory("velmora-empty-").FullName;
        try
        {
            var (missingExit, missing) = await Run("maintenance", "on", "--Store:DataDirectory=/no/such/velmora/folder");
            var (emptyExit, nothing) = await Run("tokens", "revoke-all", "--yes", $"--Store:DataDirectory={empty}");

            // A folder that does not exist is a setting error and ends with 2. A folder that
            // exists but holds no velmora.db ends with 1, and the line names the full path of the
            // file that was looked for.
            Assert.Equal(2, missingExit);
            OneLineNaming(missing, "Store:DataDirectory");
            Assert.Equal(1, emptyExit);
            OneLineNaming(nothing, Path.Combine(empty, "velmora.db"));
            Assert.Empty(Directory.GetFiles(empty));
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    [Fact]
    public async Task Without_a_data_setting_the_operators_commands_reach_the_service_the_game_starts()
    {
        // the game's embedded service keeps its data in $XDG_DATA_HOME/velmora/embedded
        var home = Directory.CreateTempSubdirectory("velmora-home-").FullName;
        var embedded = Directory.CreateDirectory(Path.Combine(home, "velmora", "embedded")).FullName;
        try
        {
            // Service and command are joined only by the data folder: the command writes there,
            // and the service polls for the change once per second of its test clock.
            await using var service = await Service.Run(o => o.DataDirectory = embedded, ("Maintenance:PollSeconds", "1"));
            var (client, _) = await service.NewPlayer();
            await using var _c = client;
            var command = new ProcessStartInfo("dotnet", [BuiltProgram.PathOf("Velmora.Server"), "maintenance", "on", "Back soon"])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                Environment = { ["XDG_DATA_HOME"] = home },
            };
            // A child process inherits the environment of the test run. Left in place, either
            // variable could send the command to another store than the one under XDG_DATA_HOME.
            command.Environment.Remove("VELMORA_STORE__DATADIRECTORY");
            command.Environment.Remove("VELMORA_STORE__POSTGRES");

            using var process = Process.Start(command)!;
            var said = await process.StandardOutput.ReadToEndAsync() + await process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();

            Assert.True(process.ExitCode == 0, said);
            // One second is the poll interval set above. The poll's effect may come a little
            // later, so the request is repeated until its error mentions MAINTENANCE.
            service.Time.Advance(TimeSpan.FromSeconds(1));
            await Eventually.True(async () => (await client.Event("GetServerTime")).Error()?.Contains("MAINTENANCE") == true);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { /* a pooled connection may still hold the file */ }
        }
    }
}
