/*
 * Tests the XPEarned event, with which a client claims the XP of a battle round it has played.
 * Each test plays a round through Gamer clients, looks up its topic with TopicOfRound, sends
 * claims through Earn and reads the XP board back. A claim must name the topic played, ask for no
 * more than the right answers and come only once per round. The second test lets two sessions race
 * for one round, on both databases.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Leaderboards;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Leaderboards;

public class XPEarnedTests
{
    private static Task<JsonObject> Earn(Gamer g, string topicId, int xp) =>
        g.Client.Event("XPEarned", new JsonObject { ["topicId"] = topicId, ["XP"] = xp });

    /// <summary>
    /// The first round's topic comes with the challenge itself; later rounds have to be asked for
    /// by number.
    /// </summary>
    private static async Task<string> TopicOfRound(Gamer g, string challengeId, int round) =>
        round == 1
            ? (string)(await g.Challenge(challengeId))["scriptData"]!["firstRoundQuestionList"]!["topicId"]!
            : (string)(await g.Questions(challengeId, round))["scriptData"]!["topicId"]!;

    /// <summary>
    /// An existing topic that was not played, so a refusal is about the round and not about an
    /// unknown topic. Needs at least two enabled topics in the library.
    /// </summary>
    private static string OtherTopic(string topicId) => BattleContentFixture.Library.EnabledTopics.First(t => t.Id != topicId).Id;

    [Fact]
    public async Task A_round_pays_at_most_one_xp_per_right_answer_once_and_answers_the_levels_before_and_after()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        var id = await ann.PublishBattle(right: 2);
        var topic = await TopicOfRound(ann, id, 1);
        // XP from earlier rounds, one short of the next level
        var library = BattleContentFixture.Library;
        // One below a threshold, so that the 2 XP claimed later must cross it: a threshold of 50
        // would give 49 before and 51 after.
        var start = library.XPThresholds[2] - 1;
        await service.Server.Store.Leaderboards.Set(BoardCode.XP(topic).Full, ann.Id, start, CancellationToken.None);

        // The round had 2 right answers, so 3 is too many. None of these four refusals may use up
        // the claim, since the right one below must still be paid.
        Assert.Equal("""{"XP":"INVALID"}""", (await Earn(ann, topic, 3)).Error());
        Assert.Equal("""{"XP":"NOT_EARNED"}""", (await Earn(ann, OtherTopic(topic), 1)).Error());
        Assert.Equal("""{"XP":"INVALID"}""", (await Earn(ann, topic, -1)).Error());
        Assert.Equal("""{"topicId":"INVALID"}""", (await Earn(ann, "no-such-topic", 1)).Error());

        var earned = await Earn(ann, topic, 2);
        Assert.Null(earned.Error());
        Assert.Equal((library.LevelForXP(start), library.LevelForXP(start + 2)), ((int)earned.Data()["oldLevel"]!, (int)earned.Data()["newLevel"]!));
        // Without this, the comparison above would also pass if both levels were the same.
        Assert.NotEqual((int)earned.Data()["oldLevel"]!, (int)earned.Data()["newLevel"]!);
        Assert.Equal("""{"XP":"NOT_EARNED"}""", (await Earn(ann, topic, 1)).Error());      // the round is paid
        Assert.Null((await Earn(ann, topic, 0)).Error());                                     // asking for nothing always works

        var entries = await ann.Client.Ask(".GetLeaderboardEntriesRequest", new JsonObject { ["wildcards"] = "XPByCategory.*" });
        // Exactly 2 more than at the start: neither the refused claims nor the one for 0 added
        // anything.
        Assert.Equal(start + 2, (int)entries[$"XPByCategory.topicId.{topic}"]!["XP"]!);
    }

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task Two_sessions_claiming_one_round_at_once_are_paid_once(string kind)
    {
        // Declared before the service, so it is disposed after it.
        await using var database = await ServiceDatabase.Create(kind);
        await using var service = await database.Start();
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        var id = await ann.PublishBattle(right: 0);
        await ben.Join(id);
        Assert.Null((await ben.PlayRound(id, 1, right: 3)).Error());
        var topic = await TopicOfRound(ben, id, 1);
        // The same player on a second connection, so both claims are for the same round.
        await using var second = await service.SecondSession(ben);

        // Both requests are under way before either is awaited. Which one wins is open, so the
        // checks only count one success and one NOT_EARNED.
        var answers = await Task.WhenAll(Earn(ben, topic, 3), Earn(second, topic, 3));

        Assert.Single(answers, a => a.Error() is null);
        Assert.Single(answers, a => a.Error() == """{"XP":"NOT_EARNED"}""");
        var own = await ben.Client.Ask(".GetLeaderboardEntriesRequest", new JsonObject { ["wildcards"] = "XPByCategory.*" });
        // 3 and not 6: the losing claim left no XP behind.
        Assert.Equal(3, (int)own[$"XPByCategory.topicId.{topic}"]!["XP"]!);
        // Ann's round had no right answer: nothing to claim for her
        Assert.Equal("""{"XP":"INVALID"}""", (await Earn(ann, await TopicOfRound(ann, id, 1), 1)).Error());
    }
}
