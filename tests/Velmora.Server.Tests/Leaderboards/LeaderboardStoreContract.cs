/*
 * Runs one set of leaderboard tests against two databases. The abstract class holds the tests and
 * reaches the boards through Store; the two sealed subclasses at the end only say how a SQLite
 * folder or a Postgres database is opened and removed. xUnit makes a new instance for each test,
 * awaits InitializeAsync before it and DisposeAsync after it, so every test starts on an empty
 * store and can use short board names such as "B" without clashes. Scores are mostly written
 * straight to the boards, while the team test lets TeamAssignments and BoardMoves derive the rows
 * from player data.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Server.Leaderboards;
using Velmora.Server.Settings;
using Velmora.Server.Store;
using Velmora.Server.Tests.Store;

namespace Velmora.Server.Tests.Leaderboards;

/// <summary>The boards, teams and XP claims as every store must keep them; one subclass per database.</summary>
public abstract class LeaderboardStoreContract : IAsyncLifetime
{
    private static readonly CancellationToken None = CancellationToken.None;
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit does before the test body; a subclass
    /// constructor must not use it.
    /// </summary>
    protected IStore Store { get; private set; } = null!;
    private ILeaderboardStore Boards => Store.Leaderboards;

    protected abstract Task<IStore> OpenStore();
    /// <summary>
    /// Called after the store is disposed, to remove what OpenStore set up.
    /// </summary>
    protected virtual Task CloseStore() => Task.CompletedTask;

    public async Task InitializeAsync() => Store = await OpenStore();

    public async Task DisposeAsync()
    {
        // The store goes first: CloseStore deletes the folder or drops the database that an open
        // store would still be using.
        await Store.DisposeAsync();
        await CloseStore();
    }

    /// <summary>
    /// Creates an account under a random id, so one test can have several players whose names and
    /// promo codes, cut from that id, do not collide. The given data becomes the player's stored
    /// JSON; null is stored as an empty object.
    /// </summary>
    private async Task<string> Player(JsonObject? data = null)
    {
        // The "N" format gives 32 hex digits without dashes, long enough for each slice taken
        // below.
        var id = Guid.NewGuid().ToString("N");
        await Store.Accounts.Create(new AccountRecord
        {
            Id = id, UserName = "p" + id[..10], DisplayName = "P " + id[..4], PasswordHash = "h", PromoCode = id[..8].ToUpperInvariant(),
        }, (data ?? []).ToJsonString(), None);
        return id;
    }

    /// <summary>
    /// The entrant ids of a board from first to last, cut at 100, far above what these tests write.
    /// </summary>
    private async Task<IReadOnlyList<string>> Order(string board) => (await Boards.Top(board, 0, 100, None)).Select(r => r.EntrantId).ToList();

    [Fact]
    public async Task Equal_scores_keep_the_order_they_were_reached_in_and_every_entry_has_a_rank_of_its_own()
    {
        // b reaches 10 first, then a and c; d stands alone above them
        await Boards.Set("B", "b", 10, None);
        await Boards.Set("B", "a", 10, None);
        await Boards.Set("B", "c", 3, None);
        await Boards.Set("B", "d", 20, None);
        // c was on the board before d, but only now rises from 3 to 10, so it ranks behind a,
        // which has had its 10 since the second call.
        await Boards.Set("B", "c", 10, None);
        await Boards.Set("B", "b", 10, None);          // no change: b keeps its place

        var top = await Boards.Top("B", 0, 10, None);
        Assert.Equal(["d", "b", "a", "c"], top.Select(r => r.EntrantId));
        // The three tens take ranks 2, 3 and 4 instead of sharing rank 2.
        Assert.Equal([1L, 2, 3, 4], top.Select(r => r.Rank));
        Assert.Equal(3, (await Boards.Find("B", "a", None))!.Rank);

        await Boards.Add("B", "b", 0, None);           // nothing added: still first of the tens
        await Boards.Set("B", "b", 9, None);
        await Boards.Set("B", "b", 10, None);          // reached 10 again: now the last of them
        Assert.Equal(["d", "a", "c", "b"], await Order("B"));
        // Bottom picks the last two but hands them back in rank order, 3 then 4, not worst first.
        Assert.Equal(["c", "b"], (await Boards.Bottom("B", 2, None)).Select(r => r.EntrantId));
        Assert.Equal([3L, 4], (await Boards.Bottom("B", 2, None)).Select(r => r.Rank));
        Assert.Empty(await Boards.Top("other board", 0, 10, None));
    }

    /// <summary>
    /// Ten entries score 100 down to 91, so e0 has rank 1 and e9 rank 10. For e5 with radius 2 the
    /// rows are e3 to e7, starting at rank 4. At either end the window is cut, not shifted: e0 gets
    /// only the two below it, e9 with radius 3 only the three above it.
    /// </summary>
    [Theory]
    [InlineData(0, 2, new[] { "e0", "e1", "e2" }, 1)]
    [InlineData(5, 2, new[] { "e3", "e4", "e5", "e6", "e7" }, 4)]
    [InlineData(9, 3, new[] { "e6", "e7", "e8", "e9" }, 7)]
    public async Task Around_an_entry_are_its_neighbours_with_their_ranks_up_to_the_radius_on_each_side(int own, int radius, string[] expected,
        int firstRank)
    {
        for (var i = 0; i < 10; i++) await Boards.Set("R", "e" + i, 100 - i, None);

        var around = await Boards.Around("R", "e" + own, radius, None);

        Assert.Equal(expected, around.Select(r => r.EntrantId));
        Assert.Equal(Enumerable.Range(firstRank, expected.Length).Select(r => (long)r), around.Select(r => r.Rank));
        // An entrant who is not on the board has no neighbours: the answer is empty, not an
        // exception.
        Assert.Empty(await Boards.Around("R", "nobody", radius, None));
    }

    [Fact]
    public async Task Own_entries_are_found_by_name_and_by_prefix_with_their_ranks()
    {
        await Boards.Set("XPByCategory.topicId.history", "me", 4, None);
        await Boards.Set("XPByCategory.topicId.history", "you", 9, None);
        await Boards.Set("XPByCategory.topicId.art", "me", 1, None);
        // Shares the letters but not the dot, so the prefix "XPByCategory." must not find it.
        await Boards.Set("XPByCategoryOld", "me", 1, None);
        await Boards.Set("PlayersOverall", "me", 5, None);

        var byPrefix = await Boards.EntriesOf("me", [], "XPByCategory.", None);
        // Sorted by board name: art comes first although history was written first.
        Assert.Equal(["XPByCategory.topicId.art", "XPByCategory.topicId.history"], byPrefix.Select(e => e.Board));
        Assert.Equal(2, byPrefix[1].Row.Rank);
        // "me" has no row on GemScore, so that board is left out instead of being returned with a
        // zero.
        var byName = await Boards.EntriesOf("me", ["PlayersOverall", "GemScore"], null, None);
        Assert.Equal(("PlayersOverall", 5L), (Assert.Single(byName).Board, byName[0].Row.Score));
    }

    [Fact]
    public async Task A_rounds_xp_is_claimed_once()
    {
        var player = await Player();

        Assert.False(await Boards.IsRoundClaimed(player, "c1", 2, None));
        Assert.True(await Boards.TryClaimRound(player, "c1", 2, "history", 3, 1, None));
        // The last argument differs from the first claim, yet it is refused: player, challenge and
        // round alone decide whether a claim is a repeat.
        Assert.False(await Boards.TryClaimRound(player, "c1", 2, "history", 3, 2, None));
        Assert.True(await Boards.IsRoundClaimed(player, "c1", 2, None));
        Assert.True(await Boards.TryClaimRound(player, "c1", 3, "history", 1, 3, None));
    }

    [Fact]
    public async Task Changing_teams_moves_the_players_standing_and_gems_and_a_team_without_members_leaves_its_boards()
    {
        var ann = await Player(new JsonObject { ["rankingScore"] = 12, ["gemScore"] = 30 });
        var ben = await Player(new JsonObject { ["rankingScore"] = 7, ["gemScore"] = 5 });
        await TeamAssignments.Assign(Store, ann, ["north", "fjord"], None);
        await TeamAssignments.Assign(Store, ben, ["north", "delta", "d3"], None);
        // The accounts were created with scores in their data but no board rows; Restate writes
        // those rows from the data. The returned 0 is not used.
        await Store.InTransaction(async (scope, ct) =>
        {
            await BoardMoves.Restate(scope, ann, ct);
            await BoardMoves.Restate(scope, ben, ct);
            return 0;
        }, None);

        // Team boards add up the members' gemScore: north has 30 + 5 = 35, fjord only Ann's 30, d3
        // only Ben's 5. The player boards go by rankingScore instead, which puts Ann's 12 above
        // Ben's 7.
        Assert.Equal(35, await Boards.Score("T1Overall", "north", None));
        Assert.Equal(30, await Boards.Score("T2withinT1.T1.north", "fjord", None));
        Assert.Equal(5, await Boards.Score("T3withinT2.T2.delta", "d3", None));
        // The ids are random, so they are turned into names before comparing.
        Assert.Equal(["ann", "ben"], (await Order("PlayersT1.T1.north")).Select(id => id == ann ? "ann" : "ben"));

        // Ann moves to another T1 team and loses her T2 team; Ben stays
        await TeamAssignments.Assign(Store, ann, ["south"], None);

        // Ann takes her 30 gems along: north falls from 35 to 5 and south starts at 30. Fjord has
        // lost its only member, so its score is null, not 0, on both boards that listed it.
        Assert.Equal(5, await Boards.Score("T1Overall", "north", None));
        Assert.Equal(30, await Boards.Score("T1Overall", "south", None));
        Assert.Null(await Boards.Score("T2Overall", "fjord", None));
        Assert.Null(await Boards.Score("T2withinT1.T1.north", "fjord", None));
        Assert.Equal([ben], await Order("PlayersT1.T1.north"));
        Assert.Equal(12, await Boards.Score("PlayersT1.T1.south", ann, None));
        Assert.Equal(new PlayerTeams("south", null, null), await Boards.TeamsOf(ann, None));
        Assert.Equal(["south"], (await Store.PlayerData.Get(ann, None))!.Data["myTeamIds"]!.AsArray().Select(t => (string)t!));
        // With no team given at any level, everyone with a standing counts: Ann in south and Ben
        // in north.
        Assert.Equal(2, await Boards.Members(new PlayerTeams(null, null, null), None));

        // a new player without battles joins a team: the team is listed, the player not yet
        var cleo = await Player();
        await TeamAssignments.Assign(Store, cleo, ["west"], None);
        Assert.Equal(0, await Boards.Score("T1Overall", "west", None));
        Assert.Empty(await Order("PlayersT1.T1.west"));

        // An empty list takes the player out of all teams. The myTeamIds key is removed, not left
        // as an empty array, and her overall standing of 12 stays.
        await TeamAssignments.Assign(Store, ann, [], None);
        Assert.Null(await Boards.Score("T1Overall", "south", None));
        Assert.Null((await Store.PlayerData.Get(ann, None))!.Data["myTeamIds"]);
        Assert.Equal(12, await Boards.Score("PlayersOverall", ann, None));
        // An unknown player is reported by false, not by an exception.
        Assert.False(await TeamAssignments.Assign(Store, "nobody", ["north"], None));
    }
}

public sealed class SqliteLeaderboardStoreTests : LeaderboardStoreContract
{
    /// <summary>
    /// Made when the test instance is constructed, so it exists before OpenStore, and under a
    /// unique name, so tests never share a file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-boards-").FullName;

    protected override Task<IStore> OpenStore() =>
        StoreFactory.Open(new StoreSettings { DataDirectory = folder }, NullLoggerFactory.Instance, CancellationToken.None);

    protected override Task CloseStore()
    {
        Directory.Delete(folder, recursive: true);
        return Task.CompletedTask;
    }
}

public sealed class PostgresLeaderboardStoreTests : LeaderboardStoreContract
{
    private readonly TestDatabase database = new();

    protected override async Task<IStore> OpenStore()
    {
        // The database must exist before the store can connect to it.
        await database.Create();
        return await StoreFactory.Open(new StoreSettings { Postgres = database.ConnectionString }, NullLoggerFactory.Instance, CancellationToken.None);
    }

    protected override Task CloseStore() => database.Drop();
}
