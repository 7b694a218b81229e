/*
 * Runs the whole service and plays battles through its request interface to check how a round's
 * submitted answers are judged. A battle comes about when Ann publishes one and Ben joins; Ben
 * then fetches the round's questions and submits answers to them, and the tests read the stored
 * result back through Ann's view of the challenge. One test covers forged scores and clocks, one
 * covers refusals that must leave the battle untouched, and one lets several sessions of the same
 * player race on one round against each database.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Battles;

public class SubmissionTests
{
    [Fact]
    public async Task A_claimed_score_is_replaced_by_the_gems_the_service_computes()
    {
        // Resources declared with await using are released in reverse order, so both gamers
        // disconnect before the service stops.
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        // No challenge exists before publishing, so the first round's questions are asked for with
        // an empty challenge id.
        var annQuestions = await ann.Questions("", 1);
        var published = await ann.Client.Ask(".CreateChallengeRequest",
            BattleSteps.PublicChallenge(annQuestions, BattleSteps.Answers(annQuestions, right: 0, claimedScore: 99)));
        var id = (string)published["challengeInstanceId"]!;
        await ben.Join(id);

        var benQuestions = await ben.Questions(id, 1);
        // one right answer with the whole clock left (forged to 1000 s), two wrong ones claimed at 50 gems each
        var answers = BattleSteps.Answers(benQuestions, right: 1, secondsLeft: 1000, claimedScore: 50);
        // Forged numbers do not make a submission fail: it is accepted, and the claims are
        // replaced while it is stored.
        Assert.Null((await ben.Submit(id, 1, answers)).Error());

        var rounds = (await ann.Challenge(id))["scriptData"]!["battleStatus"]!["rounds"]![0]!;
        Assert.Equal([0, 0, 0], rounds[ann.Id]!["chosenAnswers"]!.AsArray().Select(a => (int)a!["score"]!));
        // A full clock would give 10 / 10 × 5 + 1 = 6 gems, but round 1 pays at most 3 a question;
        // the wrong answers get 0 despite their claimed 50.
        Assert.Equal([3, 0, 0], rounds[ben.Id]!["chosenAnswers"]!.AsArray().Select(a => (int)a!["score"]!));
        // The stored clock is corrected as well as the score: the claimed 1000 seconds are cut to
        // 10.
        Assert.Equal(10, (double)rounds[ben.Id]!["chosenAnswers"]![0]!["elapsedTime"]!);
    }

    /// <summary>
    /// The first string selects an arm of the switch in the test below, and the second is the exact
    /// error JSON expected. A new row needs its own arm, because an unmatched name falls through to
    /// the power-up case.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "out of turn", """{"challengeInstanceId":"NOT_YOUR_TURN"}""" },
        { "round not current", """{"roundNumber":"NOT_CURRENT"}""" },
        { "not a player of it", """{"challengeInstanceId":"INVALID"}""" },
        { "no such challenge", """{"challengeInstanceId":"INVALID"}""" },
        { "no challenge named", """{"challengeInstanceId":"REQUIRED"}""" },
        { "questions not served", """{"chosenAnswers":"INVALID"}""" },
        { "power-up not in the loadout", """{"usedPowerUps":"INVALID"}""" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_submission_that_breaks_the_rules_is_refused_and_the_battle_goes_on_unchanged(string submission, string error)
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        await using var cid = await service.NewGamer("cid");
        var id = await ann.PublishBattle();
        await ben.Join(id);
        var questions = await ben.Questions(id, 1);
        var answers = BattleSteps.Answers(questions, right: 2);
        // Taken after Ben joined and fetched his questions, so that the only thing that can change
        // it is the submission under test.
        var before = (await ann.Challenge(id))["scriptData"]!.ToJsonString();

        var answer = submission switch
        {
            "out of turn" => await ann.Submit(id, 1, answers),
            "round not current" => await ben.Submit(id, 2, answers),
            "not a player of it" => await cid.Submit(id, 1, answers),
            "no such challenge" => await ben.Submit("0123456789abcdef01234567", 1, answers),
            "no challenge named" => await ben.Submit("", 1, answers),
            "questions not served" => await ben.Submit(id, 1, Renamed(answers)),
            _ => await ben.Submit(id, 1, answers, Json.Strings("DoubleChoice")),
        };

        Assert.Equal(error, answer.Error());
        Assert.Equal(before, (await ann.Challenge(id))["scriptData"]!.ToJsonString());
        // The same answers, sent properly, still go through: the refusal has used up neither Ben's
        // turn nor the round.
        Assert.Null((await ben.Submit(id, 1, answers)).Error());
    }

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task Submissions_racing_on_one_battle_end_in_exactly_one_stored_round(string database)
    {
        // Six sockets share three different answer sets (index % 3), so each set is sent by
        // exactly two of them: 0 and 3, 1 and 4, 2 and 5.
        const int Battles = 5, Sockets = 6;
        await using var db = await ServiceDatabase.Create(database);
        await using var service = await db.Start();
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        var sessions = new List<Gamer> { ben };
        for (var i = 1; i < Sockets; i++) sessions.Add(await service.SecondSession(ben));

        for (var battle = 0; battle < Battles; battle++)
        {
            var id = await ann.PublishBattle(right: 1);
            await ben.Join(id);
            var questions = await ben.Questions(id, 1);
            ben.TakeTimeFor(BattleSteps.Answers(questions, right: 0));

            // the same round from several sockets at once, each with 0 to 2 right answers (3 would end the battle)
            var answers = await Task.WhenAll(sessions.Select((s, i) => s.Client.Start(new JsonObject
            {
                ["@class"] = ".LogEventRequest", ["eventKey"] = "RegisterChosenAnswersForRound", ["challengeInstanceId"] = id,
                ["roundNumber"] = 1, ["chosenAnswers"] = BattleSteps.Answers(questions, right: i % 3), ["usedPowerUps"] = new JsonArray(),
                ["clientInfo"] = new JsonObject { ["os"] = "windowsphone", ["platform"] = "LinuxPlayer", ["version"] = "1.0.0", ["language"] = "en" },
            })));

            // the sockets that sent the very answers stored hear success (the service takes theirs for resends), the others are refused
            var accepted = Array.FindIndex(answers, a => a.Error() is null);
            // If socket 1 is the first to succeed, 4 must succeed too and the other four must
            // fail. If none succeeded, the index is -1 and this check passes, but the comparison
            // of right answers below then fails on -1.
            Assert.All(answers.Select((a, i) => (a, i)), sent => Assert.Equal(sent.i % 3 == accepted % 3, sent.a.Error() is null));
            var challenge = await ann.Challenge(id);
            var benRecord = challenge["scriptData"]!["battleStatus"]!["rounds"]![0]![ben.Id]!["chosenAnswers"]!.AsArray();
            // The number of answers that earned gems tells which set was stored, so it must match
            // the set whose senders heard success.
            Assert.Equal(accepted % 3, benRecord.Count(a => (int)a!["score"]! > 0));
            Assert.Equal(2, (int)challenge["scriptData"]!["roundNumber"]!);     // Ben completed round 1 and opens round 2
        }
        // The first session is Ben himself, whom await using already releases.
        foreach (var s in sessions.Skip(1)) await s.DisposeAsync();
    }

    /// <summary>
    /// Changes a deep copy, because the test submits the untouched answers again afterwards and
    /// expects them to be accepted.
    /// </summary>
    private static JsonArray Renamed(JsonArray answers)
    {
        var copy = (JsonArray)answers.DeepClone();
        copy[0]!["questionId"] = "not-served";
        return copy;
    }
}
