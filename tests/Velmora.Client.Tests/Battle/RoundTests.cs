/*
 * Checks the rules of a single round: how many questions it has, what an answer earns, who opens
 * it, which power-ups are spent and what survives new data. Answers go in through RegisterAnswer,
 * which returns the gems and keeps a record that ChosenAnswerStore, the raw score and the XP are
 * later read from. Rounds already played come from the JSON of the battle instead. The tests that
 * register answers first make their battle the current one, which is shared state, so all of them
 * run in one collection.
 */
using Velmora.Client.Battle;
using Velmora.Client.Tests.Support;
using Velmora.Client.Util;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Tests.Battle;

[Collection(ClientSingletons.Name)]
public sealed class RoundTests : IDisposable
{
    private readonly BattleWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// One right and one wrong answer are enough for the scoring rules; only the answer time
    /// varies, because the gems depend on the share of it that is left.
    /// </summary>
    private static Question QuestionWith(float answerTime = 10) => new(JsonValue.Parse($$"""
        {"ID":"q1","AnswerTime":{{answerTime}},"Answers":[{"ID":"right","Correct":true},{"ID":"wrong","Correct":false}]}
        """));

    /// <summary>
    /// Questions go from 3 to 4 at round 3 and to 5 at round 5, while the gems go from 3 to 4 at
    /// round 2 and to 5 at round 4. Both stay at 5 from then on.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3)] [InlineData(2, 3, 4)] [InlineData(3, 4, 4)] [InlineData(4, 4, 5)]
    [InlineData(5, 5, 5)] [InlineData(6, 5, 5)] [InlineData(7, 5, 5)] [InlineData(8, 5, 5)]
    public void Rounds_grow_in_questions_and_in_gems_per_answer(int round, int questions, int maxGems)
    {
        Assert.Equal(questions, Round.NumberOfQuestionsInRound(round));
        Assert.Equal(maxGems, Round.MaxScorePerQuestionInRound(round));
    }

    /// <summary>
    /// Gems are the share of time left times the round's maximum, rounded down, plus 1, and no more
    /// than that maximum. In round 1, 9.99 of 10 seconds give 2.997, so 2 + 1 = 3; the full 10
    /// seconds would give 3 + 1 = 4 and are cut to 3. A wrong answer earns 0 whatever the time.
    /// </summary>
    [Theory]
    [InlineData(4, 10, 6.5f, "right", 4)]     // 6.5 / 10 × 5 = 3.25, + 1
    [InlineData(1, 10, 0f, "right", 1)]       // the last moment still earns a gem
    [InlineData(1, 10, 10f, "right", 3)]      // no time passed at all: the round's maximum, as the service keeps it
    [InlineData(1, 10, 9.99f, "right", 3)]
    [InlineData(2, 20, 10f, "right", 3)]      // 10 / 20 × 4 = 2, + 1
    [InlineData(5, 10, 10f, "wrong", 0)]
    public void A_right_answer_earns_more_the_more_time_is_left(int round, float answerTime, float secondsLeft, string answerId, int gems)
    {
        // the player has played every round before this one
        var earlier = string.Join(",", Enumerable.Repeat("""{"me":{"chosenAnswers":[]}}""", round - 1));
        var battle = BattleModel.currentBattle = BattleWorld.BattleOf($$$"""{"roundNumber":{{{round}}},"battleStatus":{"rounds":[{{{earlier}}}]}}""");
        var question = QuestionWith(answerTime);

        var earned = battle.currentRound.RegisterAnswer(question.GetAnswerById(answerId), question, secondsLeft, "");

        Assert.Equal(gems, earned);
        Assert.Equal(gems == 0 ? -1 : gems, battle.currentRound.RawScoreFor(world.Me));
        var recorded = battle.currentRound.ChosenAnswerStore().GetChosenAnswersForPlayer(world.Me, question);
        // The recorded elapsedTime holds the seconds left on the clock, not the seconds used.
        Assert.Equal((answerId, gems, secondsLeft), (recorded!.answerId, recorded.score, recorded.elapsedTime));
    }

    [Fact]
    public void A_rounds_XP_is_one_per_right_answer_and_computed_once()
    {
        var battle = BattleModel.currentBattle = BattleWorld.BattleOf();
        var round = battle.currentRound;
        var question = QuestionWith();
        round.RegisterAnswer(question.GetAnswerById("right"), question, 5, "");
        round.RegisterAnswer(question.GetAnswerById("wrong"), question, 5, "");
        round.RegisterAnswer(question.GetAnswerById("right"), question, 5, "");
        Assert.Null(round.xpResults);

        var xp = round.CalculateXP();
        // This third right answer comes after the XP was worked out. It must not change the
        // result, so the list stays the same object with 2 XP, and reading the XP twice cannot pay
        // out more.
        round.RegisterAnswer(question.GetAnswerById("right"), question, 5, "");

        Assert.Equal(2, Assert.Single(xp).xpEarned);
        Assert.Same(xp, round.CalculateXP());
        Assert.Same(xp, round.xpResults);
    }

    [Fact]
    public void A_time_out_is_recorded_with_an_empty_answer_and_nothing_left_on_the_clock()
    {
        var battle = BattleModel.currentBattle = BattleWorld.BattleOf();
        var question = QuestionWith();

        // A null answer stands for a time-out. It is still recorded, with an empty answer id, so
        // the question and the power-up used on it are not lost.
        var earned = battle.currentRound.RegisterAnswer(null, question, 0, "Freeze");

        var recorded = Assert.Single(battle.currentRound.ChosenAnswerStore().GetChosenAnswersForPlayer(world.Me));
        Assert.Equal((0, "", 0f, "Freeze"), (earned, recorded.answerId, recorded.elapsedTime, recorded.usedPowerup));
        // Registering an answer does not by itself mark the round as played.
        Assert.False(battle.currentRound.HasBeenPlayedBy(world.Me));
    }

    [Theory]
    [InlineData(1, false, "me", "me")]
    [InlineData(2, false, "me", "rival")]
    [InlineData(3, false, "me", "me")]
    [InlineData(1, false, "rival", "rival")]
    [InlineData(2, false, "rival", "me")]
    [InlineData(1, true, "me", "rival")]      // a personal request: the invited player opens
    [InlineData(2, true, "me", "me")]
    [InlineData(1, true, "rival", "me")]
    public void The_creator_opens_odd_rounds_of_a_matchmade_battle_and_the_invited_player_those_of_a_request(
        int round, bool request, string creator, string first)
    {
        var data = request ? """{"inviteType":"standard"}""" : "{}";
        var battle = BattleWorld.BattleOf(data, challenger: creator);

        // The round is made directly from its number, so the battle does not have to reach it
        // first.
        Assert.Equal(first, new Round(round, battle).FirstPlayer()?.userId);
    }

    [Fact]
    public void Right_answers_are_checked_against_the_questions_and_counted_by_score_without_them()
    {
        var battle = BattleWorld.BattleOf("""
            {"battleStatus":{"rounds":[{"me":{"chosenAnswers":[
              {"questionId":"q1","answerId":"right","score":3},
              {"questionId":"q1","answerId":"wrong","score":0},
              {"questionId":"q1","answerId":"","score":0},
              {"questionId":"gone","answerId":"right","score":2}]}}]}}
            """);
        var round = battle.GetRound(1);

        // Without questions, a score above 0 counts as right, which holds for the answers with 3
        // and 2 gems.
        Assert.Equal(2, round.NumberOfCorrectAnswers());
        // With the questions at hand the answer ids decide. The answer to "gone" belongs to no
        // question in the list and drops out, which leaves 1.
        round.questionList = new QuestionList([QuestionWith()], "topic");
        Assert.Equal(1, round.NumberOfCorrectAnswers());
    }

    [Fact]
    public void A_power_up_used_in_an_earlier_round_stays_spent_for_the_rest_of_the_battle()
    {
        var battle = BattleWorld.BattleOf("""
            {"roundNumber":2,"battleStatus":{"rounds":[
              {"me":{"chosenAnswers":[],"usedPowerUps":["FiftyFifty"]},"rival":{"chosenAnswers":[],"usedPowerUps":["Flip"]}}]}}
            """);
        // Freeze is spent on the device in round 2, while FiftyFifty comes from the data of round
        // 1. Both must count in round 3, the newer one first, and the rival's Flip must not
        // appear.
        battle.currentRound.UsePowerUp("Freeze");

        var spent = battle.GetRound(3).powerUpsUsedSoFar;

        Assert.Equal(["Freeze", "FiftyFifty"], spent);
        Assert.Equal(["Freeze", "FiftyFifty"], battle.PowerUpsUsed);
    }

    [Fact]
    public void Answers_of_a_round_not_yet_submitted_survive_a_reload_of_the_battle_data()
    {
        var battle = BattleModel.currentBattle = BattleWorld.BattleOf();
        var question = QuestionWith();
        battle.currentRound.RegisterAnswer(question.CorrectAnswer(), question, 5, "");

        // The new data knows only the rival's answer to this round, because mine has not been
        // sent. The reload has to merge the two: taking the data alone would lose my answer, and
        // keeping only the local store would hide the rival's.
        battle.challenge.SetScriptData(JsonValue.Parse("""
            {"battleStatus":{"rounds":[{"rival":{"chosenAnswers":[{"questionId":"q1","answerId":"wrong","score":0}]}}]}}
            """));
        battle.currentRound.ReloadAnswerStore();

        var store = battle.currentRound.ChosenAnswerStore();
        Assert.Single(store.GetChosenAnswersForPlayer(world.Me));
        Assert.Single(store.GetChosenAnswersForPlayer(BattleWorld.Rival));
    }
}
