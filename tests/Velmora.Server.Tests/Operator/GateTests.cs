/*
 * Tests the checks that can turn a client away whatever it asks for: maintenance and the minimum
 * client version. Maintenance can come from the settings at start or from an operator command,
 * which the running service notices by polling its store. The remaining tests call the command
 * line alone and check its exit codes and texts.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Operator;

public class GateTests
{
    [Fact]
    public async Task In_maintenance_every_request_answers_MAINTENANCE_with_the_message_but_the_handshake_passes()
    {
        // Maintenance is set in the configuration, so it holds from the first request and no
        // polling is involved.
        await using var service = await Service.Run(null, ("Maintenance:Enabled", "true"), ("Maintenance:Message", "Back at noon"));
        await using var client = await service.Connect();

        var handshake = await client.Handshake();
        // No such account exists, yet the answer speaks of maintenance and not of wrong
        // credentials.
        var signIn = await client.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = "x", ["password"] = "y" });
        var time = await client.Event("GetServerTime");

        Assert.Null(handshake["error"]);
        Assert.Contains("MAINTENANCE", signIn.Error());
        Assert.Contains("MAINTENANCE", time.Error());
        Assert.Equal("Back at noon", (string?)time["scriptData"]!["maintenanceMessage"]);
    }

    [Fact]
    public async Task The_operator_command_switches_maintenance_on_and_off_for_the_running_service()
    {
        var data = Directory.CreateTempSubdirectory("velmora-op-").FullName;
        try
        {
            // The service looks for the operator's switch once a second on the test clock, so each
            // Advance of one second below makes one look due.
            await using var service = await Service.Run(o => o.DataDirectory = data, ("Maintenance:PollSeconds", "1"));
            var (client, _) = await service.NewPlayer();
            await using var _c = client;
            var output = new StringWriter();

            // The words after "on" are joined with spaces into the message, "New questions".
            var on = await VelmoraServer.RunCommandLine(["maintenance", "on", "New", "questions", $"--Store:DataDirectory={data}"], output, output);
            service.Time.Advance(TimeSpan.FromSeconds(1));
            // The look runs in the background after the clock has moved, so the effect is waited
            // for, not expected at once.
            await Eventually.True(async () => (await client.Event("GetServerTime")).Error() is not null);
            // Asked once more because the answers seen while waiting are not kept.
            var during = await client.Event("GetServerTime");

            var off = await VelmoraServer.RunCommandLine(["maintenance", "off", $"--Store:DataDirectory={data}"], output, output);
            service.Time.Advance(TimeSpan.FromSeconds(1));
            await Eventually.True(async () => (await client.Event("GetServerTime")).Error() is null);

            Assert.Equal(0, on);
            Assert.Equal(0, off);
            Assert.Equal("""{"service":"MAINTENANCE"}""", during.Error());
            Assert.Equal("New questions", (string?)during["scriptData"]!["maintenanceMessage"]);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Versions are compared part by part as numbers: 1.12 is below 2.1 because 1 is less than 2,
    /// and 2.10 is above it because 10 is more than 1. A missing part makes no difference, so 2.1.0
    /// passes as equal to the minimum, and a suffix as in 3.0-beta does not lead to a refusal.
    /// </summary>
    [Theory]
    [InlineData("2.0.9", true)]
    [InlineData("1.12", true)]
    [InlineData("2.1", false)]
    [InlineData("2.1.0", false)]
    [InlineData("2.10", false)]
    [InlineData("3.0-beta", false)]
    public async Task Events_of_clients_below_the_minimum_version_answer_UPDATE_NEEDED(string version, bool refused)
    {
        await using var service = await Service.Run(null, ("MinimumClientVersion", "2.1"));
        var (client, _) = await service.NewPlayer();
        await using var _c = client;

        // The version travels with this one event; the player was registered before without naming
        // it.
        var answer = await client.Event("GetServerTime", version: version);

        if (refused)
        {
            var error = answer["error"]!.AsObject();
            // The answer carries the minimum itself, so the client can tell which version it
            // needs.
            Assert.Equal("UPDATE_NEEDED", (string?)error["clientInfo"]);
            Assert.Equal("2.1", (string?)error["MINIMUM_VERSION_NEEDED"]);
        }
        else Assert.Null(answer["error"]);
    }

    [Fact]
    public async Task Content_arguments_go_to_the_content_commands()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // "content" without a command of its own is incomplete: exit code 2 and a usage text
        // naming "content validate" show that the content commands took the call.
        var exit = await VelmoraServer.RunCommandLine(["content"], output, error);

        Assert.Equal(2, exit);
        Assert.Contains("content validate", error.ToString());
    }

    [Fact]
    public async Task The_maintenance_status_tells_the_operator_switch_and_the_setting()
    {
        var data = Directory.CreateTempSubdirectory("velmora-op-").FullName;
        try
        {
            await using (await Service.Run(o => o.DataDirectory = data)) { }      // the service made its data there once
            var output = new StringWriter();
            // Given without a message. No service is running, so the next command can only learn
            // of the switch from the data folder.
            await VelmoraServer.RunCommandLine(["maintenance", "on", $"--Store:DataDirectory={data}"], output, output);
            var exit = await VelmoraServer.RunCommandLine(["maintenance", "status", $"--Store:DataDirectory={data}"], output, output);

            Assert.Equal(0, exit);
            Assert.Contains("operator switch: on", output.ToString());
            // An unknown word after "maintenance" ends with exit code 2, here even without a data
            // folder being named.
            Assert.Equal(2, await VelmoraServer.RunCommandLine(["maintenance", "sideways"], output, output));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
