/*
 * Checks the score table of a battle, which adds up the answer scores per player and round and
 * works out how the score bar is shared. A keeper is filled from battle JSON, can grow by answers
 * given on the device, and is overwritten when SetScores brings new data. It needs no client
 * session, so there is no shared world here.
 */
using Velmora.Client.Battle;
using Velmora.Client.Players;
using Velmora.Client.Util;

namespace Velmora.Client.Tests.Battle;

public class ScoreKeeperTests
{
    private static readonly User Me = new() { userId = "me" };
    private static readonly User Them = new() { userId = "them" };

    private static ScoreKeeper Keeper(string rounds) =>
        new(JsonValue.Parse($$$"""{"battleStatus":{"rounds":{{{rounds}}}}}"""));

    private const string TwoRounds = """
        [{"me":{"chosenAnswers":[{"score":3},{"score":1}]},"them":{"chosenAnswers":[{"score":3}]}},
         {"me":{"chosenAnswers":[{"score":2}]},"them":{"chosenAnswers":[{"score":5},"junk"]}}]
        """;

    /// <summary>
    /// The share starts at 6 and takes in every round up to the given one: 6 + 4 - 3 = 7 after
    /// round 1, then 7 + 2 - 5 = 4 after round 2.
    /// </summary>
    [Theory]
    [InlineData(0, 6)]
    [InlineData(1, 7)]
    [InlineData(2, 4)]
    public void The_bar_share_is_six_plus_the_running_difference(int round, int share) =>
        Assert.Equal(share, Keeper(TwoRounds).RemainingScore(Me, Them, round));

    [Fact]
    public void Answers_add_to_a_new_round_until_the_backend_data_replaces_them()
    {
        var keeper = Keeper(TwoRounds);
        // -1 means that no score exists yet, which keeps an unplayed round apart from one played
        // for 0.
        Assert.Equal(-1, keeper.ScoreFor(Me, 3));

        keeper.AddToScore(4, Me, 3);
        keeper.AddToScore(2, Me, 3);
        Assert.Equal([4, 2, 6], keeper.ScoresFor(Me));

        // SetScores replaces the table and does not merge, so the 6 gems of round 3 are gone
        // again.
        keeper.SetScores(JsonValue.Parse(TwoRounds).Let(r => JsonValue.Object().SetField("battleStatus", JsonValue.Object().SetField("rounds", r))));
        Assert.Equal(-1, keeper.ScoreFor(Me, 3));
    }

    [Fact]
    public void A_round_without_answers_for_a_player_adds_nothing_for_that_player()
    {
        // My entry has no answer list and gives no score at all, while an empty list gives a score
        // of 0. The 7 is no round object and adds nothing for either player.
        var keeper = Keeper("""[{"me":{"usedPowerUps":[]},"them":{"chosenAnswers":[]}}, 7]""");

        Assert.Empty(keeper.ScoresFor(Me));
        Assert.Equal([0], keeper.ScoresFor(Them));
    }

    [Fact]
    public void Setting_a_round_beyond_the_next_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Keeper(TwoRounds).SetScoreFor(Me, 4, 1));
}

internal static class LetExtension
{
    /// <summary>
    /// Lets a parsed value be used inside a larger expression without a local variable.
    /// </summary>
    public static TResult Let<T, TResult>(this T value, Func<T, TResult> f) => f(value);
}
