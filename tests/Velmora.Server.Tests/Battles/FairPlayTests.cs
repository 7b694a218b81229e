/*
 * Plays battles between two players and checks what the service credits and reveals. Questions are
 * fetched first, which starts the time that answers are later measured against; the tests then
 * advance the service's clock, or leave it alone, before handing the answers in. Stored results
 * are read back from the challenge, where each round holds an entry per player. What one player
 * sees of the other's round is checked both in answers to requests and in pushed messages.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Battles;

/// <summary>What a player learns of a round, and when: the clock the service holds answers to, and what stays hidden until then.</summary>
public class FairPlayTests
{
    /// <summary>
    /// Keeps the questions in the order they were dealt, so index i here belongs to answer i of the
    /// same round.
    /// </summary>
    private static List<(string Id, double Reading, double Answer)> Clocks(JsonObject questions) =>
        questions.Data()["questions"]!.AsArray()
            .Select(q => ((string)q!["ID"]!, (double)q["QuestionTime"]!, (double)q["AnswerTime"]!)).ToList();

    /// <summary>
    /// Index 0 is round 1. Each element is an object keyed by player id, without an entry for a
    /// player who has not handed the round in.
    /// </summary>
    private static JsonArray Rounds(JsonObject challenge) => challenge["scriptData"]!["battleStatus"]!["rounds"]!.AsArray();

    // every answer right with two seconds of its clock used; the service's clock moves on by the reading and
    // answering time of the first answers only
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public async Task Answers_handed_in_sooner_than_they_could_be_read_and_answered_are_time_ups(int answersInTime)
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        var id = await ann.PublishBattle(right: 0);
        await ben.Join(id);
        var questions = await ben.Questions(id, 1);
        var clocks = Clocks(questions);
        var answers = BattleSteps.Answers(questions, right: 3);
        // The field holds the time left on the clock, not the time used: on a clock of 20 seconds,
        // an answer after two seconds is sent as 18.
        for (var i = 0; i < answers.Count; i++) answers[i]!["elapsedTime"] = clocks[i].Answer - 2;

        // With one answer in time, the clock moves by the first question's reading time plus 2
        // seconds. That covers the first answer, while the second would need its own reading time
        // and 2 seconds more. With 0 the sum is zero and no answer fits.
        service.Time.Advance(TimeSpan.FromSeconds(clocks.Take(answersInTime).Sum(c => c.Reading + 2)));
        Assert.Null((await ben.SubmitAtOnce(id, 1, answers)).Error());

        var stored = Rounds(await ben.Challenge(id))[0]![ben.Id]!["chosenAnswers"]!.AsArray();
        Assert.Equal(answersInTime, stored.Count(a => (int)a!["score"]! > 0));
        // An answer that came too soon is stored as a time-up, with no answer id, no score and no
        // time left, although the submission itself was accepted.
        Assert.All(stored.Skip(answersInTime), a => Assert.Equal(("", 0, 0.0), ((string?)a!["answerId"], (int)a["score"]!, (double)a["elapsedTime"]!)));
        // Time-ups keep their question ids and places, so the stored round still lines up with the
        // one dealt.
        Assert.Equal(clocks.Select(c => c.Id), stored.Select(a => (string)a!["questionId"]!));
    }

    [Fact]
    public async Task A_first_round_published_at_once_and_a_round_never_fetched_score_nothing()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        var questions = await ann.Questions("", 1);
        // The clock does not move between fetching and publishing, so these right answers had no
        // time to be read.
        var published = await ann.Client.Ask(".CreateChallengeRequest", BattleSteps.PublicChallenge(questions, BattleSteps.Answers(questions, right: 3)));
        var id = (string)published["challengeInstanceId"]!;
        await ben.Join(id);
        // Ben never asks for the questions: he names them from Ann's round, which shows which ones she played
        var played = Rounds(await ben.Challenge(id))[0]![ann.Id]!["chosenAnswers"]!.AsArray();
        // The question ids are cloned because a JsonNode can have only one parent and these still
        // belong to Ann's round.
        var blind = new JsonArray(played.Select(a => (JsonNode)new JsonObject
        {
            ["questionId"] = a!["questionId"]!.DeepClone(), ["answerId"] = (string)a["questionId"]! + "-a", ["score"] = 0,
            ["elapsedTime"] = 10, ["usedPowerup"] = "",
        }).ToArray());

        // The round is accepted without an error; what it lacks is shown only by the score of zero
        // below.
        Assert.Null((await ben.SubmitAtOnce(id, 1, blind)).Error());

        var rounds = Rounds(await ann.Challenge(id));
        Assert.Equal(0, rounds[0]![ann.Id]!["chosenAnswers"]!.AsArray().Sum(a => (int)a!["score"]!));
        Assert.Equal(0, rounds[0]![ben.Id]!["chosenAnswers"]!.AsArray().Sum(a => (int)a!["score"]!));
    }

    [Fact]
    public async Task The_waiting_player_is_dealt_a_round_only_on_their_own_turn()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        var id = await ann.PublishBattle(right: 1);
        await ben.Join(id);
        Assert.Null((await ben.PlayRound(id, 1, right: 1)).Error());
        var bens = await ben.Questions(id, 2);                     // Ben completed round 1 and opens round 2

        // This has to be asked before Ben submits round 2, since his submission is what passes the
        // turn to Ann.
        var early = await ann.Questions(id, 2);
        Assert.Null((await ben.Submit(id, 2, BattleSteps.Answers(bens, right: 1))).Error());
        var onTurn = await ann.Questions(id, 2);

        Assert.Equal("""{"roundNumber":"NOT_CURRENT"}""", early.Error());
        // An error answer could still carry data, so the absence of the questions is checked
        // separately.
        Assert.Null(early["scriptData"]?["questions"]);
        // Both players are dealt the same round; comparing the JSON text covers the order and
        // contents of the questions too.
        Assert.Equal(bens.Data()["questions"]!.ToJsonString(), onTurn.Data()["questions"]!.ToJsonString());
        Assert.Null((await ann.Questions(id, 1)).Error());         // a round played stays readable, for its recap
    }

    [Fact]
    public async Task What_is_pushed_to_the_waiting_player_hides_the_round_they_have_not_played()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        var id = await ann.PublishBattle(right: 2);
        await ben.Join(id);
        Assert.Null((await ben.PlayRound(id, 1, right: 1)).Error());
        await ann.Pushed(m => (string?)m["extCode"] == "battleTurnChanged");

        Assert.Null((await ben.PlayRound(id, 2, right: 2)).Error());      // Ben opens round 2; Ann has not played it

        // Round 1 caused score messages as well, so the filter waits for one that already contains
        // two rounds.
        var scores = await ann.Pushed(m => (string?)m["extCode"] == "battleScoresChanged"
            && m["data"]!["battleStatus"]!["rounds"]!.AsArray().Count == 2);
        var turnTaken = await ann.Pushed(m => (string?)m["@class"] == ".ChallengeTurnTakenMessage"
            && m["challenge"]!["scriptData"]!["battleStatus"]!["rounds"]!.AsArray().Count == 2);
        // The two messages carry the battle in different places, one directly under data and the
        // other inside the challenge's scriptData, and both have to hide the round.
        foreach (var rounds in new[] { scores["data"]!["battleStatus"]!["rounds"]!.AsArray(), Rounds(turnTaken["challenge"]!.AsObject()) })
        {
            var hidden = rounds[1]![ben.Id]!["chosenAnswers"]!.AsArray();
            // The three entries are still there with their answers and scores blanked, so the
            // waiting player can see that the round was played but not how.
            Assert.Equal(3, hidden.Count);
            Assert.All(hidden, a => Assert.Equal(("", 0), ((string?)a!["answerId"], (int)a["score"]!)));
            Assert.True(rounds[0]![ben.Id]!["chosenAnswers"]!.AsArray().Sum(a => (int)a!["score"]!) > 0);   // round 1 both played
        }
        // Ben's own view shows a score above zero, which proves that the zeros sent to Ann were
        // hidden results and not real ones.
        var bensOwn = Rounds(await ben.Challenge(id))[1]![ben.Id]!["chosenAnswers"]!.AsArray();
        Assert.True(bensOwn.Sum(a => (int)a!["score"]!) > 0);
    }

    /// <summary>
    /// The values are JSON source text. JSON has no literal for NaN or Infinity, so these are sent
    /// as strings, while 1.5 and 2.5 are proper numbers where a whole one is required.
    /// </summary>
    [Theory]
    [InlineData("roundNumber", "1.5", """{"roundNumber":"INVALID"}""")]
    [InlineData("roundNumber", "\"NaN\"", """{"roundNumber":"INVALID"}""")]
    [InlineData("elapsedTime", "\"NaN\"", """{"chosenAnswers":"INVALID"}""")]
    [InlineData("elapsedTime", "\"Infinity\"", """{"chosenAnswers":"INVALID"}""")]
    [InlineData("score", "2.5", """{"chosenAnswers":"INVALID"}""")]
    [InlineData("score", "\"NaN\"", """{"chosenAnswers":"INVALID"}""")]
    public async Task A_number_that_is_no_number_or_not_whole_where_it_must_be_is_refused_not_rounded(string field, string value, string error)
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        var id = await ann.PublishBattle(right: 1);
        await ben.Join(id);
        var answers = BattleSteps.Answers(await ben.Questions(id, 1), right: 1);
        // The answers get the time they need, so that the one altered field is the only thing
        // wrong with the submission.
        ben.TakeTimeFor(answers);
        var submission = new JsonObject
        {
            ["challengeInstanceId"] = id, ["roundNumber"] = 1, ["chosenAnswers"] = answers, ["usedPowerUps"] = new JsonArray(),
        };
        if (field == "roundNumber") submission["roundNumber"] = JsonNode.Parse(value);
        else submission["chosenAnswers"]![0]![field] = JsonNode.Parse(value);

        var answer = await ben.Client.Event("RegisterChosenAnswersForRound", submission);

        Assert.Equal(error, answer.Error());
        // One bad number refuses the whole submission: Ben has no entry in round 1, not even for
        // the answers that were well formed.
        Assert.Null(Rounds(await ann.Challenge(id))[0]![ben.Id]);
    }
}
