/*
 * Tests the operator's team commands: set, show, import and clear. Each test has a running service
 * over a temporary folder of its own. Run calls TeamCommand directly on that service's store,
 * while the first test goes through the full command line and finds the same data by its folder.
 * Results are read back as myTeamIds in the player's data or from what the client is answered.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Operator;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Leaderboards;

public sealed class TeamCommandTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-teams-").FullName;
    private Service service = null!;

    public async Task InitializeAsync() => service = await Service.Run(o => o.DataDirectory = folder);

    public async Task DisposeAsync()
    {
        // The service is stopped first because it works on files in this folder.
        await service.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { /* a pooled connection may still hold the file */ }
    }

    /// <summary>
    /// Runs one command and catches both text streams, so a test can check the exit code together
    /// with what was printed.
    /// </summary>
    private async Task<(int Exit, string Output, string Error)> Run(params string[] words)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var exit = await TeamCommand.Run(service.Server.Store, words, output, error, CancellationToken.None);
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Null when the player is in no team; the player itself must exist, or this throws.
    /// </summary>
    private async Task<JsonNode?> TeamsOf(string playerId) =>
        (await service.Server.Store.PlayerData.Get(playerId, CancellationToken.None))!.Data["myTeamIds"];

    [Fact]
    public async Task The_operators_command_line_sets_a_players_teams_by_user_name_and_the_player_sees_their_boards()
    {
        var (client, registration) = await service.NewPlayer("nora");
        await using var _ = client;

        // The name is typed in capitals for a player registered as "nora": user names are matched
        // regardless of case. The folder argument points the command at the running service's
        // data, so the client below sees a change made from outside its session.
        var exit = await VelmoraServer.RunCommandLine(["teams", "set", "NORA", "north", "fjord", $"--Store:DataDirectory={folder}"],
            new StringWriter(), new StringWriter());

        Assert.Equal(0, exit);
        var data = (await client.Ask(".AccountDetailsRequest"))["scriptData"]!;
        Assert.Equal("""["north","fjord"]""", data["myTeamIds"]!.ToJsonString());
        // The bare code is completed with the player's own T2 team, fjord, even though she has no
        // T3 team.
        var full = await client.Event("GetFullLeaderboardShortCode", new JsonObject { ["leaderboardShortCode"] = "T3withinT2" });
        Assert.Equal("T3withinT2.T2.fjord", (string?)full.Data()["leaderboardShortCode"]);
        var shown = await Run("show", (string)registration["userId"]!);
        Assert.Contains("north fjord", shown.Output);
    }

    /// <summary>
    /// In turn: a team name with a dot, which is the separator in board codes; four teams where
    /// three levels exist; no team; an unknown player; an unknown verb. Attribute arguments must be
    /// constants, so "PLAYER" stands for the id that is filled in once the player exists.
    /// </summary>
    [Theory]
    [InlineData("set", "PLAYER", "no.dots")]
    [InlineData("set", "PLAYER", "a", "b", "c", "d")]
    [InlineData("set", "PLAYER")]
    [InlineData("set", "nobody", "north")]
    [InlineData("move", "PLAYER", "north")]
    public async Task A_wrong_command_changes_nothing(params string[] words)
    {
        var (client, registration) = await service.NewPlayer();
        await using var _ = client;
        var id = (string)registration["userId"]!;

        var (exit, _, error) = await Run(words.Select(w => w == "PLAYER" ? id : w).ToArray());

        Assert.NotEqual(0, exit);
        Assert.NotEmpty(error);
        Assert.Null(await TeamsOf(id));
    }

    [Fact]
    public async Task An_import_with_one_wrong_line_writes_nothing_and_a_right_one_sets_every_line()
    {
        var (a, first) = await service.NewPlayer("imp-a");
        var (b, second) = await service.NewPlayer("imp-b");
        await using var _ = a;
        await using var __ = b;
        var (annId, benId) = ((string)first["userId"]!, (string)second["userId"]!);
        var file = Path.Combine(folder, "teams.txt");

        // Lines starting with # and empty lines are skipped, players may be given by id or by user
        // name, and a comma works as well as a space. Only "ghost" is wrong.
        await File.WriteAllLinesAsync(file, ["# player T1 T2 T3", $"{annId} north fjord", "", "imp-b, south", "ghost north"]);
        var refused = await Run("import", file);
        Assert.Equal(2, refused.Exit);
        Assert.Contains("teams.txt:5", refused.Error);
        // Both players' own lines were right and came before the wrong one, yet neither was
        // written.
        Assert.Null(await TeamsOf(annId));
        Assert.Null(await TeamsOf(benId));

        await File.WriteAllLinesAsync(file, ["# player T1 T2 T3", $"{annId} north fjord", "", "imp-b, south"]);
        var imported = await Run("import", file);
        Assert.Equal(0, imported.Exit);
        Assert.Equal("""["north","fjord"]""", (await TeamsOf(annId))!.ToJsonString());
        Assert.Equal("""["south"]""", (await TeamsOf(benId))!.ToJsonString());

        Assert.Equal(0, (await Run("clear", "imp-a")).Exit);
        Assert.Null(await TeamsOf(annId));
    }
}
