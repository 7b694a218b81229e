/*
 * Sends identical hand-ins twice and checks that the second has no effect of its own. The first
 * test repeats the publication that creates a battle, one after the other or at the same time; the
 * second repeats a later round in a battle already running. In both, the repeat must be answered
 * without error, and the stored challenge is read back to show that nothing was added. Different
 * answers for a round already stored are refused.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Battles;

/// <summary>
/// The game hands a round in again when the answer to it was lost on the way (a dropped connection, a time-out):
/// the service may already have stored it, or may be storing it right then.
/// </summary>
public class ResendTests
{
    /// <summary>
    /// The four rows combine both databases with both timings, since a race between two
    /// publications may be settled differently in each database.
    /// </summary>
    [Theory]
    [InlineData(ServiceDatabase.Sqlite, false)]
    [InlineData(ServiceDatabase.Sqlite, true)]
    [InlineData(ServiceDatabase.Postgres, false)]
    [InlineData(ServiceDatabase.Postgres, true)]
    public async Task Round_1_published_again_answers_with_the_battle_it_made_and_publishes_no_second_one(string database, bool atOnce)
    {
        await using var db = await ServiceDatabase.Create(database);
        await using var service = await db.Start();
        await using var ann = await service.NewGamer("ann");
        // The resend comes from another session of the same player, so the two requests can be
        // under way together.
        await using var again = await service.SecondSession(ann);
        var questions = await ann.Questions("", 1);
        var answers = BattleSteps.Answers(questions, right: 2);
        ann.TakeTimeFor(answers);

        // the resend follows the lost answer, or races the first one still on its way
        var request = BattleSteps.PublicChallenge(questions, answers);
        // With atOnce both requests are started before either is awaited; otherwise the second
        // starts only after the first has been answered. Each gets its own clone, so the two share
        // no JSON nodes.
        var published = atOnce
            ? await Task.WhenAll(ann.Client.Ask(".CreateChallengeRequest", request.DeepClone().AsObject()),
                again.Client.Ask(".CreateChallengeRequest", request.DeepClone().AsObject()))
            : [await ann.Client.Ask(".CreateChallengeRequest", request.DeepClone().AsObject()),
                await again.Client.Ask(".CreateChallengeRequest", request.DeepClone().AsObject())];

        Assert.All(published, p => Assert.Null(p.Error()));
        var id = (string)published[0]["challengeInstanceId"]!;
        Assert.Equal(id, (string)published[1]["challengeInstanceId"]!);
        var listed = await ann.Client.Ask(".ListChallengeRequest", new JsonObject { ["shortCode"] = "Velmora", ["states"] = Json.Strings("ISSUED", "RUNNING") });
        // Equal ids in the replies would not rule out a stray second battle, so the opener's list
        // must hold exactly this one.
        Assert.Equal([id], listed["challengeInstances"]!.AsArray().Select(c => (string)c!["challengeId"]!));
        var stored = (await ann.Challenge(id))["scriptData"]!["battleStatus"]!["rounds"]![0]![ann.Id]!["chosenAnswers"]!.AsArray();
        Assert.Equal(answers.Select(a => (string)a!["answerId"]!), stored.Select(a => (string)a!["answerId"]!));
        Assert.Equal(2, stored.Count(a => (int)a!["score"]! > 0));
    }

    [Fact]
    public async Task A_round_handed_in_again_is_answered_as_the_first_time_and_changes_nothing_while_other_answers_for_it_are_refused()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        var id = await ann.PublishBattle(right: 1);
        await ben.Join(id);
        var questions = await ben.Questions(id, 1);
        var answers = BattleSteps.Answers(questions, right: 2);
        ben.TakeTimeFor(answers);
        Assert.Null((await ben.Submit(id, 1, answers)).Error());
        // The whole script data is kept as text, so a change to any field, not just to scores or
        // turn, shows up in the comparisons below.
        var before = (await ann.Challenge(id))["scriptData"]!.ToJsonString();

        ben.TakeTimeFor(answers);
        Assert.Null((await ben.Submit(id, 1, answers)).Error());
        Assert.Equal(before, (await ann.Challenge(id))["scriptData"]!.ToJsonString());

        // Same questions but three right answers instead of two, so at least one answer differs
        // and this is no longer a resend.
        Assert.Equal("""{"roundNumber":"NOT_CURRENT"}""", (await ben.Submit(id, 1, BattleSteps.Answers(questions, right: 3))).Error());
        Assert.Equal(before, (await ann.Challenge(id))["scriptData"]!.ToJsonString());
    }
}
