/*
 * Tests messages that an operator sends to players from the command line. The Operator helper
 * writes into the same data folder as a running service; moving the service's test clock forward
 * makes it pick the messages up and push them to connected clients, which read them with
 * NextScript. Covered are messages to all or to one player, messages older than the service, and
 * commands that are refused.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Operator;
using Velmora.Server.Tests.Invites;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Notifications;

public class DeveloperMessageTests
{
    [Fact]
    public async Task The_operators_message_reaches_everyone_online_or_the_one_player_it_names()
    {
        var folder = Directory.CreateTempSubdirectory("velmora-messages-").FullName;
        try
        {
            // Declared inside the try, so the service has stopped before the finally block deletes
            // its folder.
            await using var service = await Service.Run(o => o.DataDirectory = folder);
            var (alice, _) = await service.NewPlayer("alice");
            var (bob, _) = await service.NewPlayer("bob");
            await using var _a = alice;
            await using var _b = bob;

            // Sent before the message to everyone, so Bob must receive this one first.
            Assert.Equal(0, await Operator("message", "player", "bob", "For Bob", "Only you", "--urgent", $"--Store:DataDirectory={folder}"));
            Assert.Equal(0, await Operator("message", "all", "Maintenance tonight", "Back at 22:00", "--blocking", $"--Store:DataDirectory={folder}"));
            // Nothing is pushed until the service looks for new messages, and that runs on the
            // test clock, not on real time.
            service.Time.Advance(TimeSpan.FromSeconds(2));

            var (code, data) = await bob.NextScript();
            Assert.Equal("developerMessage", code);
            // The options arrive as the numbers 0 and 1, not as booleans.
            Assert.Equal("""{"title":"For Bob","body":"Only you","isBlocking":0,"isUrgent":1}""", data!.ToJsonString());
            // The urgent message is followed by a second script, which has to be read off before
            // the next message can be checked.
            Assert.Equal("custom_push", (await bob.NextScript()).Code);
            Assert.Equal("Maintenance tonight", (string?)(await bob.NextScript()).Data!["title"]);

            // alice was not named: her first message is the one for everyone
            (code, data) = await alice.NextScript();
            Assert.Equal("developerMessage", code);
            Assert.Equal("""{"title":"Maintenance tonight","body":"Back at 22:00","isBlocking":1,"isUrgent":0}""", data!.ToJsonString());
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { /* a pooled connection may still hold the file */ }
        }
    }

    [Fact]
    public async Task A_service_starting_later_does_not_show_messages_sent_before_it_started()
    {
        var folder = Directory.CreateTempSubdirectory("velmora-messages-").FullName;
        try
        {
            // Started and stopped once so that the folder holds a store the command can write to.
            await using (await Service.Run(o => o.DataDirectory = folder)) { }
            // Written while no service is running.
            Assert.Equal(0, await Operator("message", "all", "Yesterday", "Old news", $"--Store:DataDirectory={folder}"));

            await using var service = await Service.Run(o => o.DataDirectory = folder);
            var (client, _) = await service.NewPlayer();
            await using var _c = client;
            Assert.Equal(0, await Operator("message", "all", "Today", "News", $"--Store:DataDirectory={folder}"));
            service.Time.Advance(TimeSpan.FromSeconds(2));

            // Reading the first script is enough: had the older message been sent too, it would
            // have arrived before this one.
            Assert.Equal("Today", (string?)(await client.NextScript()).Data!["title"]);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { /* a pooled connection may still hold the file */ }
        }
    }

    /// <summary>
    /// In turn: a player who does not exist, an empty title, and a missing body.
    /// </summary>
    [Theory]
    [InlineData("message", "player", "nobody-here", "Title", "Body")]
    [InlineData("message", "all", "", "Body")]
    [InlineData("message", "all", "Title only")]
    public async Task The_operator_is_told_what_cannot_be_sent(params string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("velmora-messages-").FullName;
        try
        {
            // Sets up the store first, so that the refusal comes from the arguments and not from
            // an empty folder.
            await using (await Service.Run(o => o.DataDirectory = folder)) { }
            Assert.NotEqual(0, await Operator([.. args, $"--Store:DataDirectory={folder}"]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Gives back only the exit code; what the command prints is thrown away.
    /// </summary>
    private static Task<int> Operator(params string[] args) => OperatorCommands.Run(args, TextWriter.Null, TextWriter.Null);
}
