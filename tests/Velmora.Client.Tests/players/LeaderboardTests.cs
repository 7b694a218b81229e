/*
 * Checks how leaderboard answers are turned into entries, and how partitioned board names are
 * built and taken apart. Most tests feed small JSON records to an entry constructor and compare
 * the fields or the figures computed from them. Others cover merging overlapping row blocks,
 * filtering an answer down to one board, and the topic at the end of a partition name.
 */
using Velmora.Client.Players;
using Velmora.Client.Util;
using Processor = GameSparksKovel.Extendable.GSGetLeaderboardEntriesReponseProcessor;

namespace Velmora.Client.Tests.Players;

public class LeaderboardTests
{
    private static readonly Leaderboard Board = new("PlayersOverall");

    private static Leaderboard.Entry Entry(string json) => new(Board, JsonValue.Parse(json));

    /// <summary>
    /// The combined result is wins times 10000 minus losses. For 29998, the next multiple of 10000
    /// up is 30000, giving 3 wins, and the gap of 2 is the losses. The pair stays recoverable up to
    /// 9999 losses: 60001 still reads as 7 and 9999.
    /// </summary>
    [Theory]
    [InlineData(3 * 10000 - 2, 3, 2)]
    [InlineData(-5, 0, 5)]
    [InlineData(0, 0, 0)]
    [InlineData(10000, 1, 0)]
    [InlineData(7 * 10000 - 9999, 7, 9999)]
    [InlineData(123 * 10000 - 45, 123, 45)]
    public void Wins_and_losses_come_out_of_the_combined_player_result(int playerResult, int wins, int losses) =>
        Assert.Equal((wins, losses), Leaderboard.CalculateWinsAndLosses(Entry($$"""{"rank":1,"playerResult":{{playerResult}}}""")));

    [Fact]
    public void An_entry_without_a_player_result_has_neither_wins_nor_losses() =>
        Assert.Equal((0, 0), Leaderboard.CalculateWinsAndLosses(Entry("""{"rank":1}""")));

    /// <summary>
    /// Key order decides: with both a team id and a user id present, the one written later in the
    /// record becomes the entrant's id. A key such as userNameResult counts as a score and leaves
    /// the name alone, and 17.9 is cut to 17.
    /// </summary>
    [Theory]
    [InlineData("""{"rank":4,"userId":"u1","userName":"Ann","playerResult":29998}""", 4, 29998, "Ann", "u1")]
    [InlineData("""{"rank":2,"teamId":"t9","teamName":"Owls","teamResult":17.9}""", 2, 17, "Owls", "t9")]
    [InlineData("""{"teamId":"t1","userId":"u2"}""", 0, 0, "", "u2")]
    [InlineData("""{"userId":"u2","teamId":"t1"}""", 0, 0, "", "t1")]
    [InlineData("""{"userName":"Ann","userNameResult":3}""", 0, 3, "Ann", "")]
    public void An_entry_reads_its_keys_in_order_and_a_later_match_wins(string record, int rank, int score, string name, string id)
    {
        var entry = Entry(record);
        Assert.Equal((rank, score, name, id), (entry.rank, entry.score, entry.entrantName, entry.entrantId));
    }

    [Fact]
    public void Overlapping_first_data_and_last_rows_give_each_rank_once_in_rank_order()
    {
        var rows = new[]
        {
            """{"rank":1,"userName":"first-1"}""", """{"rank":2,"userName":"first-2"}""",
            """{"rank":2,"userName":"data-2"}""", """{"rank":3,"userName":"data-3"}""", """{"rank":1,"userName":"data-1"}""",
            """{"rank":9,"userName":"last-9"}""", """{"rank":3,"userName":"last-3"}""",
        }.Select(JsonValue.Parse);

        // The first row seen for a rank is kept, so data-2, data-1 and last-3 are dropped in
        // favour of earlier rows with ranks 2, 1 and 3.
        var entries = Leaderboard.CompileEntries(Board, rows);

        Assert.Equal(["first-1", "first-2", "data-3", "last-9"], entries.Select(e => e.entrantName));
    }

    [Fact]
    public void A_partitioned_answer_keeps_only_the_boards_partitions()
    {
        var answer = JsonValue.Parse("""
            {"XPByCategory.topicId.history":{"XP":4},"PlayersOverall":{"rank":3},"XPByCategory.topicId.arts":{"XP":1}}
            """);

        // The answer mixes boards under one object; PlayersOverall is left out because its key
        // does not belong to the requested board.
        var kept = Processor.GetResultsFromResponse(answer, "XPByCategory");

        Assert.Equal(["XPByCategory.topicId.history", "XPByCategory.topicId.arts"], kept.Select(k => k.Key));
    }

    /// <summary>
    /// The topic is what follows the last dot, and a name without a dot is taken whole.
    /// </summary>
    [Theory]
    [InlineData("XPByCategory.topicId.history", "history")]
    [InlineData("history", "history")]
    [InlineData("XPByCategory.", "")]
    public void A_partitions_name_ends_with_its_topic(string boardName, string topic) =>
        Assert.Equal(topic, XPSystem.CategoryIdFrom(new Leaderboard.Entry(new Leaderboard(boardName), JsonValue.Object())));

    [Theory]
    [InlineData(null, null, "XPByCategory")]
    [InlineData("topicId", "science", "XPByCategory.topicId.science")]
    public void A_partition_is_named_board_key_value(string? key, string? value, string name) =>
        Assert.Equal(name, new Leaderboard("XPByCategory", key, value).Name);
}
