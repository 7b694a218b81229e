using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Transport;

/// <summary>
/// A node rules a hand-in on the battle as it last wrote it, which another node may have changed since: the outcome
/// must be that of the battle as stored, whether the old state would have accepted the round or refused it.
/// </summary>
public sealed class StaleBattleReadTests : NodesOnOneDatabase
{
    // ann on node A, ben on node B
    private sealed record TwoNodes(Service A, Service B, Gamer Ann, Gamer Ben) : IAsyncDisposable
    {
        public static async Task<TwoNodes> Start(StaleBattleReadTests test)
        {
            var (a, b) = (await test.Node(), await test.Node());
            return new TwoNodes(a, b, await a.NewGamer("ann"), await b.NewGamer("ben"));
        }

        public async ValueTask DisposeAsync()
        {
            await Ann.DisposeAsync();
            await Ben.DisposeAsync();
            await A.DisposeAsync();
            await B.DisposeAsync();
        }
    }

    // ben publishes on B, ann joins and plays rounds 1 and 2 on A: A last wrote the battle with ben on turn
    private static async Task<string> AnnPlaysOnA(Gamer ann, Gamer ben)
    {
        var id = await ben.PublishBattle(right: 2);
        Assert.True((bool)(await ann.Join(id))["joined"]!);
        Assert.Null((await ann.PlayRound(id, 1, right: 2)).Error());
        Assert.Null((await ann.PlayRound(id, 2, right: 2)).Error());
        return id;
    }

    private static JsonArray RoundOf(JsonObject challenge, int round, string playerId) =>
        challenge["scriptData"]!["battleStatus"]!["rounds"]![round - 1]![playerId]!["chosenAnswers"]!.AsArray();

    [Fact]
    public async Task A_round_the_old_state_would_refuse_is_taken_when_it_is_the_players_turn_as_stored()
    {
        await using var w = await TwoNodes.Start(this);
        var (nodeA, nodeB, ann, ben) = (w.A, w.B, w.Ann, w.Ben);
        await using var annOnB = await nodeB.SecondSession(ann);
        var id = await AnnPlaysOnA(ann, ben);
        Assert.Null((await ben.PlayRound(id, 2, right: 1)).Error());
        Assert.Null((await ben.PlayRound(id, 3, right: 1)).Error());

        // the questions come to ann's session on B; A still holds the battle with ben on turn
        var questions = await annOnB.Questions(id, 3);
        var answers = BattleSteps.Answers(questions, right: 3);
        var handedIn = await ann.Submit(id, 3, answers);

        Assert.Null(handedIn.Error());
        Assert.Equal(answers.Count, RoundOf(await ben.Challenge(id), 3, ann.Id).Count);
    }

    [Fact]
    public async Task A_round_the_old_state_would_take_is_refused_when_another_node_stored_other_answers_first()
    {
        await using var w = await TwoNodes.Start(this);
        var (nodeA, nodeB, ann, ben) = (w.A, w.B, w.Ann, w.Ben);
        var id = await AnnPlaysOnA(ann, ben);
        await using var benOnA = await nodeA.SecondSession(ben);

        // ben's deal on A is what A last wrote; his round then goes in through B, on a clock that agrees with A's
        var now = new[] { nodeA.Time.GetUtcNow(), nodeB.Time.GetUtcNow() }.Max();
        nodeA.Time.SetUtcNow(now);
        nodeB.Time.SetUtcNow(now);
        var questions = await benOnA.Questions(id, 2);
        var first = BattleSteps.Answers(questions, right: 3);
        Assert.Null((await ben.Submit(id, 2, first)).Error());
        var other = await benOnA.Submit(id, 2, BattleSteps.Answers(questions, right: 0));

        Assert.NotNull(other.Error());
        var stored = RoundOf(await ann.Challenge(id), 2, ben.Id);
        Assert.Equal(first.Select(a => (string?)a!["answerId"]), stored.Select(a => (string?)a!["answerId"]));
    }

    [Fact]
    public async Task A_deal_on_a_node_that_last_wrote_an_older_state_gives_the_round_as_stored()
    {
        await using var w = await TwoNodes.Start(this);
        var (nodeA, nodeB, ann, ben) = (w.A, w.B, w.Ann, w.Ben);
        var id = await AnnPlaysOnA(ann, ben);
        Assert.Null((await ben.PlayRound(id, 2, right: 1)).Error());
        var bens = await ben.Questions(id, 3);
        Assert.Null((await ben.Submit(id, 3, BattleSteps.Answers(bens, right: 1))).Error());

        // A last wrote the battle at ann's round 2, with ben on turn and round 3 not dealt
        var anns = await ann.Questions(id, 3);

        Assert.Null(anns.Error());
        Assert.Equal(IdsOf(bens), IdsOf(anns));
        Assert.Null((await ann.Submit(id, 3, BattleSteps.Answers(anns, right: 2))).Error());
    }

    private static IEnumerable<string?> IdsOf(JsonObject questions) =>
        questions["scriptData"]!["questions"]!.AsArray().Select(q => (string?)q!["ID"]);
}
