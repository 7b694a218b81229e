using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Battles;

public class PowerUpTests
{
    [Fact]
    public async Task Power_ups_come_from_the_loadout_each_player_brought_into_the_battle()
    {
        await using var service = await Service.Run(o =>
        {
            BattleContentFixture.Use(o);
            foreach (var (name, i) in new[] { "FiftyFifty", "Freeze", "Flash" }.Select((n, i) => (n, i)))
                o.Settings[$"Players:StartingPowerUps:{i}"] = name;
        });
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        await Equip(ann, "FiftyFifty", "Flash");
        await Equip(ben, "Freeze");

        var questions = await ann.Questions("", 1);
        var answers = BattleSteps.Answers(questions, right: 1);
        answers[0]!["usedPowerup"] = "Flash";
        var id = (string)(await ann.Client.Ask(".CreateChallengeRequest",
            BattleSteps.PublicChallenge(questions, answers, Json.Strings("Flash"))))["challengeInstanceId"]!;
        await ben.Join(id);
        await Equip(ann, "Freeze");                                        // too late for this battle

        var round1 = BattleSteps.Answers(await ben.Questions(id, 1), right: 1);
        Assert.Equal("""{"usedPowerUps":"INVALID"}""", (await ben.Submit(id, 1, round1, Json.Strings("FiftyFifty"))).Error());
        Assert.Null((await ben.Submit(id, 1, round1, Json.Strings("Freeze"))).Error());
        var round2 = BattleSteps.Answers(await ben.Questions(id, 2), right: 1);
        Assert.Equal("""{"usedPowerUps":"INVALID"}""", (await ben.Submit(id, 2, round2, Json.Strings("Freeze"))).Error());  // once per battle
        Assert.Null((await ben.Submit(id, 2, round2)).Error());

        var annRound2 = BattleSteps.Answers(await ann.Questions(id, 2), right: 1);
        Assert.Equal("""{"usedPowerUps":"INVALID"}""", (await ann.Submit(id, 2, annRound2, Json.Strings("Freeze"))).Error());
        Assert.Null((await ann.Submit(id, 2, annRound2, Json.Strings("FiftyFifty"))).Error());

        var loadouts = (await ann.Challenge(id))["scriptData"]!["powerUpLoadouts"]!.AsArray()
            .ToDictionary(l => (string)l!["playerId"]!, l => l!["loadout"]!.AsArray().Select(n => (string)n!).ToList());
        Assert.Equal(["FiftyFifty", "Flash"], loadouts[ann.Id]);
        Assert.Equal(["Freeze"], loadouts[ben.Id]);
    }

    private static async Task Equip(Gamer g, params string[] names) =>
        Assert.Null((await g.Client.Event("ChangeLoadout", new JsonObject { ["loadout"] = Json.Strings(names) })).Error());
}
