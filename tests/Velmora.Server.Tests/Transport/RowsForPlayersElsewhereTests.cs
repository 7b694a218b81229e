using Dapper;
using Npgsql;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Transport;

/// <summary>
/// While other nodes run, a battle change writes rows only for the players who have sessions on another node: the
/// players of this node get theirs directly, and a player who signs in elsewhere gets rows from then on.
/// </summary>
public sealed class RowsForPlayersElsewhereTests : NodesOnOneDatabase
{
    private static Task<int> RowsFor(NpgsqlConnection admin, string playerId) =>
        admin.ExecuteScalarAsync<int>("SELECT count(*) FROM pushed_messages WHERE player_id = @playerId", new { playerId });

    [Fact]
    public async Task A_change_writes_rows_only_for_the_players_on_other_nodes_and_follows_them_when_they_come_and_go()
    {
        await using var nodeA = await Node();
        await using var nodeB = await Node();
        await using var ann = await nodeA.NewGamer("ann");
        await using var carl = await nodeA.NewGamer("carl");
        await using var ben = await nodeB.NewGamer("ben");
        await using var admin = new NpgsqlConnection(ConnectionString);

        // ann and carl are both on A: their battle writes no rows
        var here = await carl.PublishBattle(right: 2);
        Assert.True((bool)(await ann.Join(here))["joined"]!);
        Assert.Null((await ann.PlayRound(here, 1, right: 2)).Error());
        Assert.Equal((0, 0), (await RowsFor(admin, ann.Id), await RowsFor(admin, carl.Id)));

        // ben is on B: ann's rounds in his battle write rows for him, none for her
        var across = await ben.PublishBattle(right: 2);
        Assert.True((bool)(await ann.Join(across))["joined"]!);
        Assert.Null((await ann.PlayRound(across, 1, right: 2)).Error());
        Assert.True(await RowsFor(admin, ben.Id) > 0);
        Assert.Equal(0, await RowsFor(admin, ann.Id));
        Assert.NotNull(await ben.Pushed(".ChallengeTurnTakenMessage"));

        // carl signs in on B too: from then on his messages are written for B, and B hands them to him
        await using (var carlOnB = await nodeB.SecondSession(carl))
        {
            Assert.Null((await ann.PlayRound(here, 2, right: 2)).Error());
            Assert.True(await RowsFor(admin, carl.Id) > 0);
            Assert.NotNull(await carlOnB.Pushed(".ChallengeTurnTakenMessage"));
        }

        // and once he left B, no more
        await Eventually.True(async () => await admin.ExecuteScalarAsync<int>(
            "SELECT count(*) FROM push_players WHERE player_id = @id", new { id = carl.Id }) == 1);
        var before = await RowsFor(admin, carl.Id);
        Assert.Null((await carl.PlayRound(here, 2, right: 1)).Error());
        Assert.Equal(before, await RowsFor(admin, carl.Id));
    }
}
