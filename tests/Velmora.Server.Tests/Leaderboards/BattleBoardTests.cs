/*
 * Checks how the end of a battle reaches the leaderboards. One test plays a battle between two
 * players in teams and follows the result through the player boards, the team boards and their
 * partitions, on both databases; the other plays against a bot and expects no rows. Time is moved
 * by hand to run out turns, and each test waits for the battle's end before it reads a board.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Leaderboards;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Leaderboards;

public class BattleBoardTests
{
    private static readonly CancellationToken None = CancellationToken.None;

    /// <summary>
    /// Returns the whole answer once it is known to carry no error; callers take the rows from its
    /// data field.
    /// </summary>
    private static async Task<JsonObject> Board(Gamer g, string board, int count = 10)
    {
        var answer = await g.Client.Ask(".LeaderboardDataRequest", new JsonObject { ["leaderboardShortCode"] = board, ["entryCount"] = count });
        Assert.Null(answer.Error());
        return answer;
    }

    /// <summary>
    /// Asks the service which partition of a board belongs to this gamer's own team, so the same
    /// short code gives different results for Ann and Ben.
    /// </summary>
    private static async Task<string> FullCode(Gamer g, string shortCode) =>
        (string)(await g.Client.Event("GetFullLeaderboardShortCode", new JsonObject { ["leaderboardShortCode"] = shortCode }))
            ["scriptData"]!["leaderboardShortCode"]!;

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task The_end_of_a_battle_moves_the_players_and_their_teams_on_every_board(string kind)
    {
        await using var database = await ServiceDatabase.Create(kind);
        await using var service = await database.Start();
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        var store = service.Server.Store;
        // Team names go in by level, T1 first. Both players share north and part below it, so a T1
        // partition lists two players and a T2 partition one.
        await TeamAssignments.Assign(store, ann.Id, ["north", "fjord"], None);
        await TeamAssignments.Assign(store, ben.Id, ["north", "delta", "d3"], None);

        var id = await ann.PublishBattle(right: 2);
        await ben.Join(id);
        service.Time.Advance(TimeSpan.FromHours(49));                 // Ben lets his turn run out: Ann wins
        // Waits for the push, so that the boards are read after the battle has been settled.
        await ann.Pushed(".ChallengeWonMessage");

        // The gem amount is read from the account and not written out, so the checks below ask for
        // agreement between account and boards.
        var annGems = (long)(await ann.Client.Ask(".AccountDetailsRequest"))["scriptData"]!["gemScore"]!;
        Assert.True(annGems > 0);
        var overall = (await Board(ann, "PlayersOverall"))["data"]!.AsArray();
        Assert.Equal([ann.Id, ben.Id], overall.Select(e => (string)e!["userId"]!));
        // playerResult matches wins times 10000 minus losses: Ann has 1 * 10000 - 0 = 10000, Ben 0
        // * 10000 - 1 = -1.
        Assert.Equal([(5L, 10000L, 1L), (0L, -1L, 2L)],
            overall.Select(e => ((long)e!["rankingResult"]!, (long)e["playerResult"]!, (long)e["rank"]!)));
        Assert.Equal(("north", "fjord"), ((string?)overall[0]!["T1"], (string?)overall[0]!["T2"]));
        Assert.Equal("d3", (string?)overall[1]!["T3"]);
        Assert.Equal(annGems, (long)(await Board(ann, "GemScore"))["data"]![0]!["gemResult"]!);

        var withinNorth = await FullCode(ann, "PlayersT1");
        Assert.Equal("PlayersT1.T1.north", withinNorth);
        Assert.Equal(2, (await Board(ben, withinNorth))["data"]!.AsArray().Count);
        Assert.Equal([ben.Id], (await Board(ben, await FullCode(ben, "PlayersT2")))["data"]!.AsArray().Select(e => (string)e!["userId"]!));
        Assert.Equal(annGems, (long)(await Board(ann, "T1Overall"))["data"]![0]!["gemResult"]!);
        var teamsWithinNorth = (await Board(ann, "T2withinT1.T1.north"))["data"]!.AsArray();
        // Ben's team is listed with 0 gems, so a team whose player won nothing still has a row.
        Assert.Equal([("fjord", annGems), ("delta", 0L)], teamsWithinNorth.Select(e => ((string)e!["teamId"]!, (long)e["gemResult"]!)));

        // the boards are the players' records: a team change later carries Ann's standing over
        await TeamAssignments.Assign(store, ann.Id, ["south"], None);
        // Ann's 5 ranking points now stand in the south partition. North drops to 0 because Ben,
        // who stays there, brought no gems.
        Assert.Equal(5, await store.Leaderboards.Score("PlayersT1.T1.south", ann.Id, None));
        Assert.Equal(0, await store.Leaderboards.Score("T1Overall", "north", None));
    }

    [Fact]
    public async Task A_battle_against_a_bot_leaves_the_boards_as_they_were()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        // One second past the configured delay, so the clock clearly crosses the moment at which a
        // bot joins.
        var wait = TimeSpan.FromSeconds(BattleContentFixture.Library.GameRules.BotJoinAfterSeconds + 1);
        var id = await ann.PublishBattle(right: 2);

        service.Time.Advance(wait);
        await ann.Pushed(".ChallengeJoinedMessage");
        // whoever is on turn lets it run out: the battle ends, whoever wins it
        service.Time.Advance(TimeSpan.FromHours(49));
        // The winner is not known in advance, so the test polls the battle's state and does not
        // wait for a win or loss message.
        await Eventually.True(async () => (string?)(await ann.Challenge(id))["state"] == "COMPLETE");

        foreach (var board in new[] { "PlayersOverall", "GemScore" })
            Assert.Empty((await Board(ann, board))["data"]!.AsArray());
        // NO_ENTRY, as opposed to INVALID, says that the board exists but holds no row for Ann.
        Assert.Equal("""{"leaderboardShortCode":"NO_ENTRY"}""",
            (await ann.Client.Ask(".AroundMeLeaderboardRequest", new JsonObject { ["leaderboardShortCode"] = "PlayersOverall", ["entryCount"] = 2 }))
            .Error());
    }
}
