/*
 * Stops the service in the middle of a battle, starts it again on the same database and plays on.
 * Before the stop, the test records the challenge, the questions dealt for round 2 and the
 * players' tokens; afterwards it reconnects with those tokens and expects the same challenge and
 * questions. Two more hand-ins then show that the battle can be continued and not merely read.
 */
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Battles;

public class RestartTests
{
    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task A_service_restarted_between_two_rounds_loses_nothing_it_answered(string database)
    {
        await using var db = await ServiceDatabase.Create(database);
        // Declared outside both blocks because they carry what the first service answered over to
        // the second.
        string id, annToken, benToken, annId, benId, before;
        List<string> served;
        // The block's end disposes both gamers and then the service, so the first one is gone
        // before the next starts.
        await using (var service = await db.Start())
        {
            await using var ann = await service.NewGamer("ann");
            await using var ben = await service.NewGamer("ben");
            (annToken, benToken, annId, benId) = (ann.Token, ben.Token, ann.Id, ben.Id);
            id = await ann.PublishBattle(right: 2);
            await ben.Join(id);
            Assert.Null((await ben.PlayRound(id, 1, right: 1)).Error());
            served = Ids(await ben.Questions(id, 2));                  // round 2 is dealt before the stop
            before = (await ann.Challenge(id)).ToJsonString();
        }

        await using (var service = await db.Start())
        {
            // Built from the old token and id instead of NewGamer, which also shows that a token
            // outlives the restart.
            await using var ann = new Gamer(await service.Open(annToken), annId, annToken);
            await using var ben = new Gamer(await service.Open(benToken), benId, benToken);

            Assert.Equal(before, (await ann.Challenge(id)).ToJsonString());
            var round2 = await ben.Questions(id, 2);
            Assert.Equal(served, Ids(round2));
            Assert.Null((await ben.Submit(id, 2, BattleSteps.Answers(round2, right: 1))).Error());
            Assert.Null((await ann.PlayRound(id, 2, right: 1)).Error());

            var challenge = await ben.Challenge(id);
            // Both have now played round 2, so the number moves on to 3, while rounds holds only
            // the two rounds that have been played.
            Assert.Equal(3, (int)challenge["scriptData"]!["roundNumber"]!);
            Assert.Equal(2, challenge["scriptData"]!["battleStatus"]!["rounds"]!.AsArray().Count);
            var running = await ben.Client.Ask(".ListChallengeRequest", new() { ["shortCode"] = "Velmora", ["states"] = Json.Strings("RUNNING") });
            Assert.Equal(id, (string?)Assert.Single(running["challengeInstances"]!.AsArray())!["challengeId"]);
        }
    }

    /// <summary>
    /// Keeps the dealt order, so the check after the restart covers order as well as selection.
    /// </summary>
    private static List<string> Ids(System.Text.Json.Nodes.JsonObject questions) =>
        questions.Data()["questions"]!.AsArray().Select(q => (string)q!["ID"]!).ToList();
}
