/*
 * Tests the battle rules directly on battle records in memory, with no service, network or real
 * clock; times are passed in as milliseconds. Most tests start from the fixture's running battle,
 * in which Ann has published round 1 and Ben is on turn, and then let the fixture play for whoever
 * is next or call the referee themselves. Because the referee changes the record it is given, the
 * tests check both the returned result and the record afterwards. Refused calls must leave the
 * script data as it was, which lets a test go on with the same battle.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Challenges;
using static Velmora.Server.Tests.Challenges.BattleFixture;

namespace Velmora.Server.Tests.Challenges;

public class BattleRefereeTests
{
    [Fact]
    public void Whoever_completes_a_round_opens_the_next_one()
    {
        // Ann gets one right answer, the same as each later turn, so that no side is emptied
        // before the five turns are over.
        var battle = Running(annRight: 1);
        Assert.Equal(Ben, battle.NextPlayerId);

        var turns = new List<(int Round, string Player)>();
        for (var i = 0; i < 5; i++)
        {
            turns.Add((battle.RoundNumber, battle.NextPlayerId!));
            Assert.True(Play(battle, right: 1).Accepted);
        }

        // Ben completes round 1 and so opens round 2; Ann completes round 2 and so opens round 3.
        Assert.Equal([(1, Ben), (2, Ben), (2, Ann), (3, Ann), (3, Ben)], turns);
        // Both earn 3 gems in round 1 and 4 in round 2, so the bar has not moved.
        Assert.Equal(RoundRules.StartShare, battle.BarShareOf(Ann, 2));
    }

    [Fact]
    public void A_round_difference_that_empties_a_side_ends_the_battle_on_gems()
    {
        var battle = Running(annRight: 3);           // 3 instant right answers: 9 gems

        // A right answer in the last moment still earns one gem (0 / 10 × 5 + 1), so the round
        // stands at 9 to 1.
        var result = Play(battle, right: 1, secondsLeft: 0);

        Assert.Equal(new BattleOutcome(Ann, Ben, "gems", Ranked: true), result.Outcome);
        Assert.Equal(ChallengeState.Complete, battle.State);
        Assert.Equal(Ann, battle.WinnerId);
        Assert.Null(battle.NextPlayerId);
        // The share is not held at zero: a gap of 8 gems takes Ben's side below it.
        Assert.Equal(-2, battle.BarShareOf(Ben, 1));
    }

    [Fact]
    public void A_forged_score_is_replaced_by_the_recomputed_one()
    {
        var battle = Running();
        var served = battle.ServedRounds[1];
        var forged = Answers(served, right: 0, forgedScore: 99);

        Assert.True(BattleReferee.RegisterRound(battle, Ben, 1, forged, null, 5_000).Accepted);

        // The claims add up to 3 × 99, but the wrong answers are worth nothing; Ann's 9 gems from
        // publishing stay as they are.
        Assert.Equal(0, battle.ScoreOf(1, Ben));
        Assert.Equal(9, battle.ScoreOf(1, Ann));
    }

    /// <summary>
    /// Each row carries the call to make, which runs on the battle the test has just built,
    /// followed by the field and code of the expected error. The own-challenge row ignores that
    /// battle and makes an open one, since the running battle already has its second player. Flash
    /// and Freeze are both in Ben's loadout, so those rows are refused for who uses them or how
    /// often.
    /// </summary>
    public static TheoryData<string, Func<BattleRecord, RefereeResult>, string, string> Refusals => new()
    {
        { "out of turn", b => BattleReferee.RegisterRound(b, Ann, 1, Answers(b.ServedRounds[1], 1), null, 0), "challengeInstanceId", "NOT_YOUR_TURN" },
        { "round not current", b => BattleReferee.RegisterRound(b, Ben, 2, Answers(Served(2), 1), null, 0), "roundNumber", "NOT_CURRENT" },
        { "not a player", b => BattleReferee.RegisterRound(b, "cid", 1, Answers(b.ServedRounds[1], 1), null, 0), "challengeInstanceId", "INVALID" },
        { "own challenge", b => BattleReferee.Join(NewMatchmadeOpen(), Ann, [], 0), "challengeInstanceId", "OWN_CHALLENGE" },
        { "question not served", b => BattleReferee.RegisterRound(b, Ben, 1, Answers(Served(1, "food"), 1), null, 0), "chosenAnswers", "INVALID" },
        { "question twice", b => BattleReferee.RegisterRound(b, Ben, 1, Twice(Answers(b.ServedRounds[1], 1)), null, 0), "chosenAnswers", "INVALID" },
        { "answer of another question", b => BattleReferee.RegisterRound(b, Ben, 1, Swapped(Answers(b.ServedRounds[1], 0)), null, 0), "chosenAnswers", "INVALID" },
        { "power-up not in loadout", b => BattleReferee.RegisterRound(b, Ben, 1, Answers(b.ServedRounds[1], 1), new JsonArray("DoubleChoice"), 0), "usedPowerUps", "INVALID" },
        { "Flash by the round's second player", b => BattleReferee.RegisterRound(b, Ben, 1, Answers(b.ServedRounds[1], 1), new JsonArray("Flash"), 0), "usedPowerUps", "INVALID" },
        { "same power-up twice in a round", b => BattleReferee.RegisterRound(b, Ben, 1, Answers(b.ServedRounds[1], 1), new JsonArray("Freeze", "Freeze"), 0), "usedPowerUps", "INVALID" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Submissions_that_break_the_rules_are_refused_and_change_nothing(
        string because, Func<BattleRecord, RefereeResult> act, string field, string code)
    {
        var battle = Running();
        // Compared as text, so any added, removed or altered value in the script data shows up.
        var before = battle.ScriptData.ToJsonString();

        var result = act(battle);

        Assert.False(result.Accepted, because);
        Assert.Equal(new RefereeError(field, code), result.Error);
        Assert.Equal(before, battle.ScriptData.ToJsonString());
    }

    [Fact]
    public void A_power_up_counts_once_per_battle()
    {
        var battle = Running(annRight: 1);
        Assert.True(Play(battle, 1, powerUps: new JsonArray("Freeze")).Accepted);    // Ben, round 1

        // Ben completed round 1 and is on turn again, so this is the same player using Freeze in a
        // different round.
        var again = Play(battle, 1, powerUps: new JsonArray("Freeze"));              // Ben opens round 2

        Assert.Equal(new RefereeError("usedPowerUps", "INVALID"), again.Error);
        // The refusal left Ben on turn in round 2, and the questions served for it are reused.
        Assert.True(Play(battle, 1, powerUps: new JsonArray("Flash")).Accepted);     // the opener may flash
    }

    [Fact]
    public void A_published_question_list_keeps_only_the_served_ids_and_topic()
    {
        var battle = NewMatchmade();
        var published = Published(Served(1), 1);
        published["firstRoundQuestionList"]!["motd"] = "<b>shown to every reader</b>";

        Assert.True(BattleReferee.PublishFirstRound(battle, published, Served(1), FullLoadout, 1_000).Accepted);

        // The exact text is compared, so an extra key such as the added one would fail here, and
        // so would a change in the order of the ids.
        Assert.Equal("""{"questionIds":["space-r1q1","space-r1q2","space-r1q3"],"topicId":"space"}""",
            battle.ScriptData["firstRoundQuestionList"]!.ToJsonString());
    }

    [Fact]
    public void The_player_on_turn_forfeits_only_once_the_forfeit_time_has_passed()
    {
        var battle = Running();                     // Ben on turn since 2 000 ms
        var hours = 48.0;
        // Counted from Ben's joining at 2,000 ms: 2,000 + 48 × 3,600,000 = 172,802,000. One
        // millisecond earlier is refused, and this very moment is accepted.
        var due = 2_000 + (long)(hours * 3_600_000);

        Assert.Equal("NOT_DUE", BattleReferee.Forfeit(battle, due - 1, hours).Error?.Code);
        var result = BattleReferee.Forfeit(battle, due, hours);

        Assert.Equal(new BattleOutcome(Ann, Ben, "forfeit", Ranked: true), result.Outcome);
        Assert.Equal("forfeit", battle.ScriptData["winType"]?.GetValue<string>());
        // Twice the due time is long past the limit, so only the battle's finished state can cause
        // this refusal.
        Assert.False(BattleReferee.Forfeit(battle, due * 2, hours).Accepted);       // a finished battle stays finished
    }

    [Fact]
    public void Ten_even_rounds_go_to_the_player_with_more_seconds_left()
    {
        var battle = Running(annRight: 1);
        // Both clocks reach the round's gem maximum (9.99 / 10 × 5 + 1 = 5.995, and the highest
        // cap is 5), so the gems stay level and only the seconds differ. Asserting each play also
        // ends the loop if a turn is refused, as the state would otherwise stay running for ever.
        while (battle.State == ChallengeState.Running)
            Assert.True(Play(battle, right: 1, secondsLeft: battle.NextPlayerId == Ann ? 10 : 9.99).Accepted);

        Assert.Equal(10, battle.RoundNumber);
        Assert.Equal(Ann, battle.WinnerId);
        Assert.Equal(RoundRules.StartShare, battle.BarShareOf(Ann, 10));
    }

    [Fact]
    public void A_bot_battle_is_decided_but_not_ranked()
    {
        var battle = Running(annRight: 3);
        battle.ScriptData["bot"] = true;

        // Nine gems to none ends the battle at once, so there is an outcome to look at.
        Assert.False(Play(battle, right: 0).Outcome!.Ranked);
    }

    [Fact]
    public void A_personal_request_is_opened_by_the_invited_player_and_expires_unanswered()
    {
        // Builds a new request on each call, so the expired attempt and the accepted one do not
        // share a record.
        BattleRecord Request() => new()
        {
            Id = "r1", AccessType = "PRIVATE", ChallengerId = Ann, AcceptedIds = [Ann], ChallengedIds = [Ben],
            ScriptData = new JsonObject { ["inviteType"] = "standard" }, StartDate = DateTimeOffset.FromUnixTimeMilliseconds(0),
        };

        var late = Request();
        // The request starts at 0 ms, so this is exactly 48 hours later: the limit itself already
        // counts as expired.
        Assert.Equal("EXPIRED", BattleReferee.Accept(late, Ben, [], [], 48 * 3_600_000, 48).Error?.Code);

        var request = Request();
        Assert.False(BattleReferee.Accept(request, Ann, [], [], 10, 48).Accepted);      // the inviter cannot accept
        Assert.True(BattleReferee.Accept(request, Ben, FullLoadout, [], 10, 48).Accepted);
        // Unlike in a published challenge, the invited player plays round 1 first; the inviter
        // completes it and therefore opens round 2.
        Assert.Equal((ChallengeState.Running, Ben, Ben), (request.State, request.NextPlayerId, request.FirstPlayerOf(1)));
        Assert.Equal(Ann, request.FirstPlayerOf(2));
    }

    [Fact]
    public void Results_seen_only_move_forward_and_not_past_the_current_round()
    {
        var battle = Running();
        BattleReferee.ResultsSeen(battle, Ann, 5);
        BattleReferee.ResultsSeen(battle, Ann, 0);

        // In round 1, the claimed 5 is cut to 1, and the later 0 does not lower it again.
        Assert.Equal(1, battle.ScriptData["resultsSeen"]![Ann]!.GetValue<int>());
    }

    /// <summary>
    /// Published but not joined, so that Ann's attempt to join is refused for being her own
    /// challenge and not for a missing first round.
    /// </summary>
    private static BattleRecord NewMatchmadeOpen()
    {
        var battle = NewMatchmade();
        BattleReferee.PublishFirstRound(battle, Published(Served(1), 1), Served(1), [], 0);
        return battle;
    }

    /// <summary>
    /// The number of answers stays right, so only the repetition is wrong. The clone is needed
    /// because a JSON node can have only one parent.
    /// </summary>
    private static JsonArray Twice(JsonArray answers)
    {
        answers[1] = answers[0]!.DeepClone();
        return answers;
    }

    /// <summary>
    /// Gives the first question an answer id that exists in the round but belongs to the second.
    /// Reading it as a string makes a new node, free of the old parent.
    /// </summary>
    private static JsonArray Swapped(JsonArray answers)
    {
        answers[0]!["answerId"] = answers[1]!["answerId"]!.GetValue<string>();
        return answers;
    }
}
