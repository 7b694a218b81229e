/*
 * Checks how a JSON configuration becomes the static list of leaderboards and the default board's
 * code. Two helpers compose the JSON, each test calls Setup on it, and the results are read back
 * through the static members. Because that state outlives a single test, the class runs in the
 * singleton collection and holds a client harness for each test.
 */
using Velmora.Client.Players;
using Velmora.Client.Util;

namespace Velmora.Client.Tests.Players;

[Collection(Support.ClientSingletons.Name)]
public sealed class LeaderboardConfigTests : IDisposable
{
    private static JsonValue Configuration(params string[] entries) =>
        JsonValue.Parse($$"""{"defaultLeaderboardShortCode":"PlayersOverall","configurations":[{{string.Join(",", entries)}}]}""");

    /// <summary>
    /// The fractional 50.9 is deliberate input for the truncation check: it must be read as 50,
    /// where rounding would give 51.
    /// </summary>
    private static string Board(string shortCode, string type = "Players", bool active = true) => $$"""
        {"active":{{(active ? "true" : "false")}},"type":"{{type}}","shortCode":"{{shortCode}}","includeFirst":50.9,
         "includeLast":1,"entryRadiusAroundMe":5,"includeFirstAroundMe":3,"includeLastAroundMe":0}
        """;

    [Fact]
    public void Set_up_takes_the_active_boards_in_order_with_counts_truncated()
    {
        LeaderboardConfig.Setup(Configuration(Board("PlayersT1"), Board("T1Overall", "Teams", active: false),
            Board("GemScore"), Board("T2withinT1", "Teams")));

        Assert.Equal(["PlayersT1", "GemScore", "T2withinT1"], LeaderboardConfig.configs.Select(c => c.shortCode));
        Assert.Equal("PlayersOverall", LeaderboardConfig.defaultLeaderboardShortCode);
        var teams = LeaderboardConfig.GetConfig("T2withinT1")!;
        Assert.Equal((LeaderboardType.Teams, 50, 1, 5, 3, 0),
            (teams.type, teams.includeFirst, teams.includeLast, teams.entryRadiusAroundMe, teams.includeFirstAroundMe, teams.includeLastAroundMe));
        // GemScore is accepted although it has no title key, so a missing title is not an error
        // for every board.
        Assert.Null(LeaderboardConfig.GetConfig("GemScore")!.titleKey);
        Assert.Equal(Ui.LocalizationStrings.leaderboard_T2withinT1_subtitle, teams.subtitleKey);
    }

    /// <summary>
    /// The kind is matched with its exact case, so "players" fails as "Groups" does; "Everyone" has
    /// a valid kind but no title texts.
    /// </summary>
    [Theory]
    [InlineData("PlayersT1", "players")]
    [InlineData("PlayersT1", "Groups")]
    [InlineData("Everyone", "Players")]
    public void A_board_of_unknown_kind_or_without_title_texts_fails_the_set_up(string shortCode, string type)
    {
        LeaderboardConfig.Setup(Configuration(Board("PlayersOverall")));

        Assert.Throws<FormatException>(() => LeaderboardConfig.Setup(Configuration(Board("PlayersT2"), Board(shortCode, type))));
        // PlayersT2 was valid and came before the bad entry, yet it is absent: a failed set-up
        // leaves the previous list whole, with nothing half applied.
        Assert.Equal(["PlayersOverall"], LeaderboardConfig.configs.Select(c => c.shortCode));
    }

    // the boards belong to a session: each test sets them up in a fresh one
    private readonly Support.ClientHarness client = new();

    public void Dispose() => client.Dispose();
}
