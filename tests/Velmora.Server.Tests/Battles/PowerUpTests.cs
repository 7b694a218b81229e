/*
 * Checks which power-ups a player may use in a battle and how a round must declare them. A hand-in
 * names its power-ups twice, once in the round's list and once as tags on single answers, and the
 * service compares the two with each other and with the loadout the player had on entering the
 * battle. One test carries two loadouts through two rounds; the other publishes round 1 with
 * varied lists and tags. Both set up their gamers through Equip.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Battles;

public class PowerUpTests
{
    /// <summary>
    /// Ann's loadout is fixed when she publishes and Ben's when he joins, so each Equip call has to
    /// stand before that moment to count. The refusals in between are followed by an accepted
    /// hand-in of the same round, which shows that a refusal stores nothing.
    /// </summary>
    [Fact]
    public async Task Power_ups_come_from_the_loadout_each_player_brought_into_the_battle()
    {
        await using var service = await Service.Run(o =>
        {
            BattleContentFixture.Use(o);
            // Writes the list as configuration keys ending in 0, 1 and 2, the form in which .NET
            // settings express an array.
            foreach (var (name, i) in new[] { "FiftyFifty", "Freeze", "Flash" }.Select((n, i) => (n, i)))
                o.Settings[$"Players:StartingPowerUps:{i}"] = name;
        });
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        await Equip(ann, "FiftyFifty", "Flash");
        await Equip(ben, "Freeze");

        var questions = await ann.Questions("", 1);
        var answers = BattleSteps.Tagged(BattleSteps.Answers(questions, right: 1), "Flash");
        var id = (string)(await ann.Client.Ask(".CreateChallengeRequest",
            BattleSteps.PublicChallenge(questions, answers, Json.Strings("Flash"))))["challengeInstanceId"]!;
        await ben.Join(id);
        await Equip(ann, "Freeze");                                        // too late for this battle

        var round1 = BattleSteps.Answers(await ben.Questions(id, 1), right: 1);
        // Ben brought only Freeze, so FiftyFifty is refused although the setting above names it as
        // well.
        Assert.Equal("""{"usedPowerUps":"INVALID"}""",
            (await ben.Submit(id, 1, BattleSteps.Tagged(round1, "FiftyFifty"), Json.Strings("FiftyFifty"))).Error());
        Assert.Null((await ben.Submit(id, 1, BattleSteps.Tagged(round1, "Freeze"), Json.Strings("Freeze"))).Error());
        // Having finished round 1, Ben also opens round 2, so he can try Freeze a second time
        // before Ann moves.
        var round2 = BattleSteps.Answers(await ben.Questions(id, 2), right: 1);
        Assert.Equal("""{"usedPowerUps":"INVALID"}""",
            (await ben.Submit(id, 2, BattleSteps.Tagged(round2, "Freeze"), Json.Strings("Freeze"))).Error());  // once per battle
        // The same answers without a power-up are accepted, so the refusal above was about Freeze
        // alone.
        Assert.Null((await ben.Submit(id, 2, round2)).Error());

        var annRound2 = BattleSteps.Answers(await ann.Questions(id, 2), right: 1);
        // Freeze is in Ann's current loadout but not in the one she published with, and the latter
        // decides.
        Assert.Equal("""{"usedPowerUps":"INVALID"}""",
            (await ann.Submit(id, 2, BattleSteps.Tagged(annRound2, "Freeze"), Json.Strings("Freeze"))).Error());
        Assert.Null((await ann.Submit(id, 2, BattleSteps.Tagged(annRound2, "FiftyFifty"), Json.Strings("FiftyFifty"))).Error());

        var loadouts = (await ann.Challenge(id))["scriptData"]!["powerUpLoadouts"]!.AsArray()
            .ToDictionary(l => (string)l!["playerId"]!, l => l!["loadout"]!.AsArray().Select(n => (string)n!).ToList());
        // Loadouts still list power-ups that have been used: Flash went in round 1 and Ben's
        // Freeze too.
        Assert.Equal(["FiftyFifty", "Flash"], loadouts[ann.Id]);
        Assert.Equal(["Freeze"], loadouts[ben.Id]);
    }

    /// <summary>
    /// Round 1 as its opener publishes it: the round's power-up list, and each answer's tag in question order (JSON,
    /// so that a tag can also be forged as something other than one name).
    /// </summary>
    public static TheoryData<string, string, string, string?> Tagging => new()
    {
        { "one tag per name of the list", """["Flash","Freeze"]""", """["Flash","Freeze",""]""", null },
        { "Flash on every answer", """["Flash"]""", """["Flash","Flash","Flash"]""", """{"usedPowerUps":"INVALID"}""" },
        { "a tag the list does not name", "[]", """["Flash","",""]""", """{"usedPowerUps":"INVALID"}""" },
        { "a name of the list on no answer", """["Flash"]""", """["","",""]""", """{"usedPowerUps":"INVALID"}""" },
        { "a tag of another kind than the list", """["Flash"]""", """["","Freeze",""]""", """{"usedPowerUps":"INVALID"}""" },
        { "two names on one answer", """["Flash","Freeze"]""", """[["Flash","Freeze"],"",""]""", """{"usedPowerUps":"INVALID"}""" },
        { "one kind twice in the round", """["Flash","Flash"]""", """["Flash","Flash",""]""", """{"usedPowerUps":"INVALID"}""" },
    };

    /// <summary>
    /// Each row is a single publication of round 1. A null error means that it must be accepted,
    /// and only such a row goes on to the stored round.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tagging))]
    public async Task Each_power_up_of_a_round_is_on_exactly_one_answer_and_no_answer_carries_another(
        string because, string usedPowerUps, string tags, string? error)
    {
        await using var service = await Service.Run(o =>
        {
            BattleContentFixture.Use(o);
            foreach (var (name, i) in new[] { "FiftyFifty", "Freeze", "Flash" }.Select((n, i) => (n, i)))
                o.Settings[$"Players:StartingPowerUps:{i}"] = name;
        });
        await using var ann = await service.NewGamer("ann");
        await Equip(ann, "Flash", "Freeze", "FiftyFifty");
        var questions = await ann.Questions("", 1);
        var answers = BattleSteps.Answers(questions, right: 3);
        // Tags go to answers by position: ["Flash","Freeze",""] puts Flash on the first answer,
        // Freeze on the second and an empty tag on the third. The clone is needed because a
        // JsonNode can have only one parent.
        foreach (var (tag, i) in JsonNode.Parse(tags)!.AsArray().Select((t, i) => (t, i)))
            answers[i]!["usedPowerup"] = tag?.DeepClone();

        var published = await ann.Client.Ask(".CreateChallengeRequest",
            BattleSteps.PublicChallenge(questions, answers, JsonNode.Parse(usedPowerUps)!.AsArray()));

        // Compared by hand instead of with Assert.Equal so that the failure message can name the
        // row's reason.
        Assert.True(published.Error() == error, $"{because}: expected {error ?? "acceptance"}, got {published.Error() ?? "acceptance"}");
        if (error is not null) return;
        var round = (await ann.Challenge((string)published["challengeInstanceId"]!))["scriptData"]!["battleStatus"]!["rounds"]![0]![ann.Id]!;
        // These values are those of the one accepted row; another accepted row would need its own
        // expected tags.
        Assert.Equal(["Flash", "Freeze", ""], round["chosenAnswers"]!.AsArray().Select(a => (string)a!["usedPowerup"]!));
        Assert.Equal(["Flash", "Freeze"], round["usedPowerUps"]!.AsArray().Select(n => (string)n!));
    }

    /// <summary>
    /// Asserts that the change was accepted, so a refused loadout fails here and not later as a
    /// puzzling usedPowerUps error.
    /// </summary>
    private static async Task Equip(Gamer g, params string[] names) =>
        Assert.Null((await g.Client.Event("ChangeLoadout", new JsonObject { ["loadout"] = Json.Strings(names) })).Error());
}
