/*
 * Checks the leaderboard requests: top lists, the rows around a player, a player's own entries and
 * the lookup of a team's partition. Most tests write scores straight into the store, so ranks
 * follow from known numbers and no battle is played. They then ask through a client and compare
 * ranks, field names and error texts. AroundMe and Top build the two list requests, StoredPlayer
 * supplies players who never connect, and team membership comes from TeamAssignments.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Leaderboards;
using Velmora.Server.Store;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Leaderboards;

public class LeaderboardQueryTests
{
    private static readonly CancellationToken None = CancellationToken.None;

    /// <summary>Players as the store knows them, with wins and losses in their data.</summary>
    private static async Task<string> StoredPlayer(Service service, string name, int won = 0, int lost = 0)
    {
        var id = Guid.NewGuid().ToString("N");
        await service.Server.Store.Accounts.Create(new AccountRecord
        {
            Id = id, UserName = name + id[..6], DisplayName = name, PasswordHash = "h", PromoCode = id[..8].ToUpperInvariant(),
        }, new JsonObject { ["matchesWon"] = won, ["matchesLost"] = lost }.ToJsonString(), None);
        return id;
    }

    /// <summary>
    /// The radius counts rows on each side of the player, so 2 gives up to five rows. A count left
    /// out is put into the request as a JSON null.
    /// </summary>
    private static Task<JsonObject> AroundMe(WireClient client, string board, int radius, int? first = null, int? last = null) =>
        client.Ask(".AroundMeLeaderboardRequest", new JsonObject
        {
            ["leaderboardShortCode"] = board, ["entryCount"] = radius, ["includeFirst"] = first, ["includeLast"] = last,
        });

    /// <summary>
    /// The offset is the number of rows skipped from the top, so 20 starts at rank 21.
    /// </summary>
    private static Task<JsonObject> Top(WireClient client, string board, int count, int? offset = null, int? last = null) =>
        client.Ask(".LeaderboardDataRequest", new JsonObject
        {
            ["leaderboardShortCode"] = board, ["entryCount"] = count, ["offset"] = offset, ["includeLast"] = last,
        });

    private static IEnumerable<long> Ranks(JsonNode? entries) => entries!.AsArray().Select(e => (long)e!["rank"]!);

    [Fact]
    public async Task On_a_board_of_25_the_player_at_position_16_gets_the_top_ten_and_the_rows_around_them()
    {
        await using var service = await Service.Run();
        var (me, registration) = await service.NewPlayer("me");
        await using var _ = me;
        var myId = (string)registration["userId"]!;
        var boards = service.Server.Store.Leaderboards;
        for (var position = 0; position < 25; position++)
        {
            // Positions count from zero while ranks count from one: position 16 is rank 17. The
            // other players get as many wins as their position and two losses, which makes each
            // playerResult predictable.
            var id = position == 16 ? myId : await StoredPlayer(service, $"P{position}", won: position, lost: 2);
            // Scores fall by 10 a position, from 1000 to 760, so there are no ties and rank is
            // position plus one.
            await boards.Set(BoardCode.PlayersOverall, id, 1000 - 10 * position, None);
        }

        var all = await Top(me, "PlayersOverall", 25);
        Assert.Null(all.Error());
        Assert.Equal(Enumerable.Range(1, 25).Select(r => (long)r), Ranks(all["data"]));
        Assert.Equal(myId, (string?)all["data"]![16]!["userId"]);
        var fifth = all["data"]![5]!.AsObject();
        // The key sequence is compared in order, so this also shows that a player without teams
        // gets no team fields in the row.
        Assert.Equal(["userId", "userName", "rank", "playerResult", "rankingResult"], fifth.Select(p => p.Key));
        // Position 5 has 5 wins and 2 losses, hence 5 * 10000 - 2 = 49998, and a score of 1000 -
        // 10 * 5 = 950. The userName field carries the display name.
        Assert.Equal(("P5", 5 * 10000 - 2, 950L), ((string?)fifth["userName"], (long)fifth["playerResult"]!, (long)fifth["rankingResult"]!));

        // what the leaderboard screen asks for: the top ten beside the player's neighbourhood, which it merges by rank
        var around = await AroundMe(me, "PlayersOverall", radius: 2, first: 10);
        Assert.Null(around.Error());
        Assert.Equal(Enumerable.Range(1, 10).Select(r => (long)r), Ranks(around["first"]));
        // Rank 17 with two rows on each side gives 15 to 19, which puts the player's own row at
        // index 2.
        Assert.Equal([15L, 16, 17, 18, 19], Ranks(around["data"]));
        Assert.Equal(myId, (string?)around["data"]![2]!["userId"]);
        Assert.Equal("PlayersOverall", (string?)around["leaderboardShortCode"]);

        // Rank 25 comes back twice, in the page and in the separate last list, so the two lists
        // may overlap.
        var page = await Top(me, "PlayersOverall", 5, offset: 20, last: 1);
        Assert.Equal([21L, 22, 23, 24, 25], Ranks(page["data"]));
        Assert.Equal([25L], Ranks(page["last"]));
        Assert.Null(page["first"]);
    }

    /// <summary>
    /// T1Overall exists, but this player has no team and so no entry. PlayersT1 is refused without
    /// a partition, and PlayersT1.T2.north because it names the wrong level; extra parts after
    /// PlayersOverall are refused too.
    /// </summary>
    [Theory]
    [InlineData(".AroundMeLeaderboardRequest", "PlayersOverall", """{"leaderboardShortCode":"NO_ENTRY"}""")]
    [InlineData(".AroundMeLeaderboardRequest", "T1Overall", """{"leaderboardShortCode":"NO_ENTRY"}""")]
    [InlineData(".AroundMeLeaderboardRequest", "Nope", """{"leaderboardShortCode":"INVALID"}""")]
    [InlineData(".LeaderboardDataRequest", "PlayersT1", """{"leaderboardShortCode":"INVALID"}""")]
    [InlineData(".LeaderboardDataRequest", "PlayersT1.T2.north", """{"leaderboardShortCode":"INVALID"}""")]
    [InlineData(".LeaderboardDataRequest", "XPByCategory.topicId.x' OR 1=1", """{"leaderboardShortCode":"INVALID"}""")]
    [InlineData(".LeaderboardDataRequest", "PlayersOverall.x.y", """{"leaderboardShortCode":"INVALID"}""")]
    public async Task A_board_that_does_not_exist_is_invalid_and_one_without_the_players_entry_has_none(string request, string board,
        string error)
    {
        await using var service = await Service.Run();
        var (client, _) = await service.NewPlayer();
        await using var _ = client;

        var answer = await client.Ask(request, new JsonObject { ["leaderboardShortCode"] = board, ["entryCount"] = 5 });

        Assert.Equal(error, answer.Error());
    }

    [Fact]
    public async Task A_negative_count_is_refused_and_a_partition_nobody_is_in_is_empty()
    {
        await using var service = await Service.Run();
        var (client, _) = await service.NewPlayer();
        await using var _ = client;

        Assert.Equal("""{"entryCount":"INVALID"}""", (await Top(client, "PlayersOverall", -1)).Error());
        Assert.Equal("""{"offset":"INVALID"}""", (await Top(client, "PlayersOverall", 5, offset: -3)).Error());
        // The partition is well formed but has no rows, which gives an empty list and no error,
        // unlike a malformed code.
        var empty = await Top(client, "PlayersT1.T1.nobody", 5);
        Assert.Null(empty.Error());
        Assert.Empty(empty["data"]!.AsArray());
    }

    /// <summary>
    /// The level a board is divided by decides the result. T3withinT2 is divided by T2, so two
    /// teams are enough and d3 changes nothing, while PlayersT3 needs a third team and gives
    /// NO_ENTRY without one. T2Overall has no partitions and comes back unchanged, and an empty
    /// code means PlayersOverall.
    /// </summary>
    [Theory]
    [InlineData("PlayersOverall", null, """{"leaderboardShortCode":"PlayersOverall"}""")]
    [InlineData("", null, """{"leaderboardShortCode":"PlayersOverall"}""")]
    [InlineData("PlayersT1", null, """{"leaderboardShortCode":"NO_ENTRY"}""")]
    [InlineData("PlayersT1", "north fjord", """{"leaderboardShortCode":"PlayersT1.T1.north"}""")]
    [InlineData("T3withinT2", "north fjord d3", """{"leaderboardShortCode":"T3withinT2.T2.fjord"}""")]
    [InlineData("T3withinT2", "north fjord", """{"leaderboardShortCode":"T3withinT2.T2.fjord"}""")]
    [InlineData("PlayersT3", "north fjord", """{"leaderboardShortCode":"NO_ENTRY"}""")]
    [InlineData("T2Overall", "north fjord", """{"leaderboardShortCode":"T2Overall"}""")]
    [InlineData("XPByCategory", null, """{"leaderboardShortCode":"INVALID"}""")]
    [InlineData("Nope", null, """{"leaderboardShortCode":"INVALID"}""")]
    public async Task The_full_short_code_is_the_partition_of_the_players_own_team(string asked, string? teams, string expected)
    {
        await using var service = await Service.Run();
        var (client, registration) = await service.NewPlayer();
        await using var _ = client;
        if (teams is not null)
            await TeamAssignments.Assign(service.Server.Store, (string)registration["userId"]!, teams.Split(' '), None);

        var answer = await client.Event("GetFullLeaderboardShortCode", new JsonObject { ["leaderboardShortCode"] = asked });

        // Takes the error if there is one and the script data otherwise, so a single expected
        // column covers both outcomes.
        Assert.Equal(expected, answer.Error() ?? answer["scriptData"]!.ToJsonString());
    }

    [Fact]
    public async Task Own_entries_come_one_field_per_board_for_a_wildcard_and_for_another_player()
    {
        await using var service = await Service.Run();
        var (client, registration) = await service.NewPlayer();
        await using var _ = client;
        var me = (string)registration["userId"]!;
        var other = await StoredPlayer(service, "Other");
        var boards = service.Server.Store.Leaderboards;
        // The other player leads on both shared boards, 8 to 5 overall and 3 to 2 in arts, so rank
        // 2 is expected for the client's player on each. The history row has no rival.
        await boards.Set(BoardCode.PlayersOverall, me, 5, None);
        await boards.Set(BoardCode.PlayersOverall, other, 8, None);
        await boards.Set("XPByCategory.topicId.history", me, 7, None);
        await boards.Set("XPByCategory.topicId.arts", me, 2, None);
        await boards.Set("XPByCategory.topicId.arts", other, 3, None);

        // The answer has one field per matching board, named by its full code, with the player's
        // own row as the value.
        var xp = await client.Ask(".GetLeaderboardEntriesRequest", new JsonObject { ["wildcards"] = "XPByCategory.*" });
        Assert.Null(xp.Error());
        Assert.Equal(7, (int)xp["XPByCategory.topicId.history"]!["XP"]!);
        Assert.Equal((2, 2), ((int)xp["XPByCategory.topicId.arts"]!["XP"]!, (int)xp["XPByCategory.topicId.arts"]!["rank"]!));
        Assert.Equal("arts", (string?)xp["XPByCategory.topicId.arts"]!["topicId"]);
        Assert.Null(xp["PlayersOverall"]);

        // The wildcard also matches the bare code PlayersOverall, which has nothing after the
        // name.
        var overall = await client.Ask(".GetLeaderboardEntriesRequest", new JsonObject { ["wildcards"] = "PlayersOverall.*" });
        Assert.Equal(2, (int)overall["PlayersOverall"]!["rank"]!);
        Assert.Null(overall["XPByCategory.topicId.arts"]);

        var theirs = await client.Ask(".GetLeaderboardEntriesRequest", new JsonObject
        {
            ["player"] = other, ["leaderboards"] = Json.Strings("PlayersOverall", "GemScore"),
        });
        // With player given, the row and rank are that player's: 8 beats 5, so rank 1. GemScore
        // was asked for as well, but without an entry it is left out and causes no error.
        Assert.Equal((other, 1), ((string?)theirs["PlayersOverall"]!["userId"], (int)theirs["PlayersOverall"]!["rank"]!));
        Assert.Null(theirs["GemScore"]);
        Assert.Equal("""{"player":"INVALID"}""",
            (await client.Ask(".GetLeaderboardEntriesRequest", new JsonObject { ["player"] = "nobody" })).Error());
    }

    [Fact]
    public async Task Around_me_on_a_teams_board_is_around_the_players_team()
    {
        await using var service = await Service.Run();
        var (client, registration) = await service.NewPlayer();
        await using var _ = client;
        var me = (string)registration["userId"]!;
        await TeamAssignments.Assign(service.Server.Store, me, ["north", "fjord"], None);
        var boards = service.Server.Store.Leaderboards;
        // Rows on this board are keyed by team, not by player. North's 40 is second of four, so a
        // radius of 1 covers ranks 1 to 3, and east is there to show that the list is cut.
        await boards.Set("T1Overall", "south", 50, None);
        await boards.Set("T1Overall", "north", 40, None);
        await boards.Set("T1Overall", "west", 30, None);
        await boards.Set("T1Overall", "east", 20, None);

        var around = await AroundMe(client, "T1Overall", radius: 1);

        Assert.Null(around.Error());
        Assert.Equal(["south", "north", "west"], around["data"]!.AsArray().Select(e => (string)e!["teamName"]!));
        var mine = around["data"]![1]!.AsObject();
        // A team's row has a gemResult where a PlayersOverall row has playerResult and
        // rankingResult.
        Assert.Equal(["teamId", "teamName", "rank", "gemResult"], mine.Select(p => p.Key));
        Assert.Equal(("north", 2L, 40L), ((string?)mine["teamId"], (long)mine["rank"]!, (long)mine["gemResult"]!));
    }
}
