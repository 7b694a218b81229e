/*
 * Checks how a battle turns the state and script data of its challenge into turns, countdowns,
 * rounds, scores and a winner. The tests build a battle from a piece of JSON through
 * BattleWorld.BattleOf, act on it at most once or twice and then read its getters. In that JSON
 * "me" is the signed-in player and "rival" the opponent. BattleWorld also holds the clock, the
 * error log and a count of the requests sent, so a test can prove that a refused call sent
 * nothing. The client's singletons are shared through static names, so the collection keeps these
 * tests from running beside others that use them.
 */
using GameSparksKovel;
using Velmora.Client.Tests.Support;
using Velmora.Client.Util;
using BattleModel = Velmora.Client.Battle.Battle;
using ServerClock = Velmora.Client.Battle.Clock;

namespace Velmora.Client.Tests.Battle;

[Collection(ClientSingletons.Name)]
public sealed class BattleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each case starts in a fresh world,
    /// and Dispose takes it down before the next one in the collection starts.
    /// </summary>
    private readonly BattleWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Two conditions must both hold: the state reads as Running and the next player is me. ISSUED
    /// with "me" next is still not my turn, and state texts such as ACCEPTED or EXPIRED fall back
    /// to Unknown.
    /// </summary>
    [Theory]
    [InlineData("ACCEPTED", "me", BattleModel.State.Unknown, false)]
    [InlineData("WAITING", "me", BattleModel.State.Unknown, false)]
    [InlineData("EXPIRED", "me", BattleModel.State.Unknown, false)]
    [InlineData("ISSUED", "me", BattleModel.State.Issued, false)]
    [InlineData("RUNNING", "me", BattleModel.State.Running, true)]
    [InlineData("RUNNING", "rival", BattleModel.State.Running, false)]
    [InlineData("RUNNING", "stranger", BattleModel.State.Running, false)]
    [InlineData("COMPLETE", "me", BattleModel.State.Complete, false)]
    public void It_is_my_turn_only_while_running_and_named_next(string challengeState, string next, BattleModel.State state, bool myTurn)
    {
        var battle = BattleWorld.BattleOf($$"""{"nextPlayerId":"{{next}}"}""", challengeState);

        Assert.Equal((state, myTurn), (battle.GetState(), battle.GetItsMyTurnToPlay()));
    }

    /// <summary>
    /// The result is the limit minus the time since the last turn change, in seconds and never
    /// below zero. 47 of 48 hours gone leave 3600, while 48 or 49 hours gone both leave 0. The
    /// limit may be a fraction: 48.5 hours with no time gone give 174600.
    /// </summary>
    [Theory]
    [InlineData(47 * 3600_000L, 48, 0, 3600)]
    [InlineData(49 * 3600_000L, 48, 0, 0)]
    [InlineData(48 * 3600_000L, 48, 0, 0)]
    [InlineData(0, 48.5, 0, 174600)]
    [InlineData(600_500, 0.5, 0, 1199)]            // the turn time keeps whole seconds: 600.5 s ago counts as 601
    [InlineData(47 * 3600_000L, 48, 1800, 1800)]   // the server's clock, half an hour ahead of the device's, decides
    public void The_forfeit_countdown_runs_on_the_servers_clock(long turnAgoMs, double hours, int serverAheadSeconds, long seconds)
    {
        var now = BattleWorld.Start.ToUnixTimeMilliseconds();
        // The server clock gets its own idea of now before the countdown is read. With the server
        // 1800 seconds ahead, a turn 47 hours old on the device counts as 47.5 hours old, which
        // leaves 1800 of the 48 hours.
        ServerClock.ServerClock.InitializeWithCurrentTime(
            Velmora.Client.Battle.BackendTime.FromMilliseconds(now + serverAheadSeconds * 1000L));
        BattleModel.forfeitTimeInHours = hours;
        var battle = BattleWorld.BattleOf($$"""{"latestTurnChangeTime":{{now - turnAgoMs}},"nextPlayerId":"me"}""");

        Assert.Equal(seconds, battle.GetSecondsRemainingTillForfeit());
    }

    [Fact]
    public void The_forfeit_countdown_follows_the_device_clock_between_server_times()
    {
        var now = BattleWorld.Start.ToUnixTimeMilliseconds();
        var battle = BattleWorld.BattleOf($$"""{"latestTurnChangeTime":{{now}}}""");

        // Only the device clock moves here and no new server time arrives, so the countdown has to
        // carry the server's time forward by itself. 47.5 hours later 1800 seconds are left, which
        // rests on a limit of 48 hours that this test does not set.
        world.Clock.Advance(TimeSpan.FromHours(47.5));

        Assert.Equal(1800, battle.GetSecondsRemainingTillForfeit());
    }

    /// <summary>
    /// A recap is unseen while the last round worth watching is above the number in resultsSeen.
    /// For the loser of a forfeit that round is one lower, but not below 1: with 3 rounds it is
    /// round 2, so 2 seen leaves nothing, and with 1 round it stays round 1.
    /// </summary>
    [Theory]
    [InlineData(false, false, 3, 2, true)]
    [InlineData(false, false, 3, 3, false)]
    [InlineData(true, false, 3, 2, true)]     // the forfeit's winner watches every round
    [InlineData(true, true, 3, 2, false)]     // the loser never played the last round
    [InlineData(true, true, 3, 1, true)]
    [InlineData(true, true, 1, 0, true)]      // a battle forfeited in round 1 still has round 1 to watch
    [InlineData(true, true, 2, 1, false)]
    public void Unseen_recaps_leave_out_the_round_a_forfeit_loser_never_played(bool forfeit, bool lostByMe, int rounds, int seen, bool unseen)
    {
        var winner = lostByMe ? "rival" : "me";
        var battle = BattleWorld.BattleOf($$"""
            {"roundNumber":{{rounds}},"resultsSeen":{"me":{{seen}}},"winnerId":"{{winner}}","winType":"{{(forfeit ? "forfeit" : "gems")}}"}
            """, "COMPLETE");

        // For a finished battle both getters must give the same answer, so a change to the forfeit
        // rule has to reach both.
        Assert.Equal(unseen, battle.HasUnseenRecapsForMe());
        Assert.Equal(unseen, battle.GetFinishedButResultsNotSeen());
    }

    [Fact]
    public void A_forfeit_spelt_with_a_capital_letter_is_a_win_on_gems()
    {
        // The win type is compared with its exact case. The numbers are chosen to show it: as a
        // forfeit lost by me, 3 rounds with 2 seen would leave nothing to watch, but as a win on
        // gems round 3 is still unseen.
        var battle = BattleWorld.BattleOf("""{"roundNumber":3,"resultsSeen":{"me":2},"winnerId":"rival","winType":"Forfeit"}""", "COMPLETE");

        Assert.False(battle.isForfeited);
        Assert.True(battle.HasUnseenRecapsForMe());
    }

    [Fact]
    public void Older_battle_data_never_moves_the_round_back()
    {
        var battle = BattleWorld.BattleOf("""{"roundNumber":4}""");
        var round4 = battle.currentRound;

        // Only the round number is held back when data arrives out of order. The rest is still
        // taken over, so the next player changes to the rival while the same round object stays
        // current.
        battle.challenge.SetScriptData(JsonValue.Parse("""{"roundNumber":3,"nextPlayerId":"rival"}"""));

        Assert.Same(round4, battle.currentRound);
        Assert.Equal(4, battle.numberOfRounds);
        Assert.Equal("rival", battle.nextPlayer?.userId);
    }

    [Fact]
    public void A_winner_who_is_not_in_the_battle_makes_no_winner_and_the_battle_counts_as_lost()
    {
        // An id that matches no player leaves the winner null, and a finished battle without a
        // known winner counts as lost, not as undecided.
        var battle = BattleWorld.BattleOf("""{"winnerId":"stranger"}""", "COMPLETE");

        Assert.Null(battle.winner);
        Assert.False(battle.IsWonByMe());
        Assert.True(battle.IsLostByMe());
    }

    [Fact]
    public void Users_of_a_battle_are_the_shared_ones_of_the_user_cache()
    {
        // The two battles have different ids and name the rival in different fields, yet both must
        // lead to the same User object. Code that changes a user in one place can then count on
        // the change showing everywhere.
        var first = BattleWorld.BattleOf("""{"nextPlayerId":"rival"}""", id: "c1");
        var second = BattleWorld.BattleOf("""{"winnerId":"rival"}""", "COMPLETE", id: "c2");

        Assert.Same(first.opponent, second.opponent);
        Assert.Same(first.nextPlayer, second.winner);
    }

    [Fact]
    public void Moving_on_on_the_opponents_turn_is_refused_at_once()
    {
        var battle = BattleWorld.BattleOf("""{"nextPlayerId":"rival"}""");

        // The exception comes out of the call itself and not through a returned promise, so the
        // caller sees it before any request has gone out.
        var error = Assert.Throws<InvalidOperationException>(() => battle.NextRound());

        Assert.Equal("It is not the ServerManager.currentUser's turn!", error.Message);
        Assert.Equal(0, world.RequestsSent);
    }

    [Theory]
    [InlineData(true, 2)]     // the round just played: on to the next
    [InlineData(false, 2)]    // the battle data already moved on while the results were watched: no round is skipped
    public void The_next_round_is_the_one_after_the_round_just_played(bool dataStillAtRoundOne, int next)
    {
        var battle = BattleWorld.BattleOf("""
            {"roundNumber":1,"nextPlayerId":"me","battleStatus":{"rounds":[{"me":{"chosenAnswers":[{"questionId":"q","answerId":"a","score":2}]},"rival":{"chosenAnswers":[]}}]}}
            """);
        // The new data lists answers for round 1 only, so round 2 is still to be played. Simply
        // adding one to the round number in the data would give 3 here and skip it.
        if (!dataStillAtRoundOne)
            battle.challenge.SetScriptData(JsonValue.Parse("""
                {"roundNumber":2,"nextPlayerId":"me","battleStatus":{"rounds":[{"me":{"chosenAnswers":[{"questionId":"q","answerId":"a","score":2}]},"rival":{"chosenAnswers":[]}}]}}
                """));

        // The returned value is dropped because the round changes and the requests go out during
        // the call, without waiting for an answer.
        _ = battle.NextRound();

        Assert.Equal(next, battle.currentRound.roundNumber);
        Assert.Equal(3, world.RequestsSent);     // the round's questions and both players' data are asked for
    }

    [Fact]
    public void Publishing_a_battle_that_is_already_published_sends_nothing_and_gives_the_challenge_back()
    {
        var battle = BattleWorld.BattleOf();

        // The battle from BattleOf counts as published already. Unlike Challenge.Publish, which
        // throws in that case, the battle logs an error and returns a result that already holds
        // its own challenge, so Value can be read at once.
        var published = battle.Publish(new Velmora.Client.Battle.QuestionList([], "t"), [], []);

        Assert.Same(battle.challenge, published.Value);
        Assert.Equal(0, world.RequestsSent);
        Assert.Contains("Trying to republish a Challenge that was already published", world.Client.Log.Errors);
    }

    [Fact]
    public void Totals_read_only_what_the_battle_data_holds()
    {
        var battle = BattleWorld.BattleOf("""
            {"roundNumber":2,"battleStatus":{"rounds":[
              {"me":{"chosenAnswers":[{"questionId":"q1","answerId":"a","score":3},{"questionId":"q2","answerId":"b","score":0}]},
               "rival":{"chosenAnswers":[{"questionId":"q1","answerId":"a","score":2}]}},
              {"me":{"chosenAnswers":[{"questionId":"q4","answerId":"a","score":4}]}}]}}
            """);

        // My scores are 3, 0 and 4, which makes 7 gems and two right answers, as a score of 0 does
        // not count as right. The rival's 2 stays out of both totals.
        Assert.Equal(7, battle.TotalScore());
        Assert.Equal(2, battle.NumberOfCorrectAnswers());
        Assert.True(battle.UserPlayedRound(2, world.Me));
        // The rival has no entry in round 2, and a missing entry means the round is not yet
        // played.
        Assert.False(battle.UserPlayedRound(2, BattleWorld.Rival));
    }
}
