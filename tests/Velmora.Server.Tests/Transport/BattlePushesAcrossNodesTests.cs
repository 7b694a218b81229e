using System.Text.Json.Nodes;
using Dapper;
using Npgsql;
using Velmora.Protocol.Messages;
using Velmora.Server.Store.Postgres;
using Velmora.Server.Tests.Support;
using Velmora.Server.Transport;

namespace Velmora.Server.Tests.Transport;

/// <summary>
/// A battle between players on two nodes of one PostgreSQL: the messages of each change reach each player once, in the
/// order of the changes, on the node the player is on, also when that node's listener was away for a while.
/// </summary>
public sealed class BattlePushesAcrossNodesTests : NodesOnOneDatabase
{
    /// <summary>Everything the gamer was sent, twice looked for: a duplicate would come after the first closing probe.</summary>
    private static async Task<List<JsonObject>> AllOf(Service nodeA, Service nodeB, Gamer gamer)
    {
        var seen = await UpTo(nodeA, gamer);
        await Task.Delay(300);
        seen.AddRange(await UpTo(nodeB, gamer));
        return seen;
    }

    private static List<JsonObject> Scripts(List<JsonObject> messages, string extCode) =>
        messages.Where(m => (string?)m["@class"] == ".ScriptMessage" && (string?)m["extCode"] == extCode).ToList();

    // how many round records a "battleScoresChanged" carries: one more with every round handed in
    private static int Played(JsonObject scores) =>
        scores["data"]!["battleStatus"]!["rounds"]!.AsArray().Sum(r => r!.AsObject().Count);

    private static Task<int> Kept(NpgsqlConnection admin) => admin.ExecuteScalarAsync<int>("SELECT count(*) FROM kept_notices");

    // ben publishes on B, ann joins on A; then ann plays round 1 and opens round 2, ben completes it and opens round 3
    private static async Task<string> PlayFourRounds(Gamer ann, Gamer ben, Func<Task>? betweenAnnAndBen = null)
    {
        var id = await ben.PublishBattle(right: 2);
        Assert.True((bool)(await ann.Join(id))["joined"]!);
        Assert.Null((await ann.PlayRound(id, 1, right: 2)).Error());
        Assert.Null((await ann.PlayRound(id, 2, right: 2)).Error());
        if (betweenAnnAndBen is not null) await betweenAnnAndBen();
        Assert.Null((await ben.PlayRound(id, 2, right: 2)).Error());
        Assert.Null((await ben.PlayRound(id, 3, right: 2)).Error());
        return id;
    }

    [Fact]
    public async Task Each_player_hears_of_every_round_once_in_order_on_their_own_node_and_no_reminder_stays_kept()
    {
        await using var nodeA = await Node();
        await using var nodeB = await Node();
        await using var ann = await nodeA.NewGamer("ann");
        await using var ben = await nodeB.NewGamer("ben");
        await using var benOnA = await nodeA.SecondSession(ben);
        await using var carl = await nodeB.NewGamer("carl");

        var id = await PlayFourRounds(ann, ben);

        // every hand-in gives the turn to someone: ann at the join, after her round 1 and after ben's round 3; ben after her round 2 and his round 2
        foreach (var (gamer, sessionOf, reminders) in new[] { (ann, "ann on A", 3), (ben, "ben on B", 2), (benOnA, "ben's second session on A", 2) })
        {
            var seen = await AllOf(nodeA, nodeB, gamer);
            var scores = Scripts(seen, ScriptMessageCodes.BattleScoresChanged);
            // round 1 by both, then one hand-in at a time
            Assert.True(scores.Select(Played).SequenceEqual([2, 3, 4, 5]), sessionOf + ": " + string.Join(",", scores.Select(Played)));
            Assert.All(scores, s => Assert.Equal(id, (string?)s["data"]!["challengeId"]));
            Assert.Equal(4, seen.Count(m => (string?)m["@class"] == ".ChallengeTurnTakenMessage"));
            var ids = seen.Where(m => m["messageId"] is not null).Select(m => (string?)m["messageId"]).ToList();
            Assert.Equal(ids.Count, ids.Distinct().Count());
            Assert.Equal(reminders, Scripts(seen, ScriptMessageCodes.YourTurnPush).Count);
        }
        Assert.Empty(Scripts(await UpTo(nodeA, carl), ScriptMessageCodes.BattleScoresChanged));
        // node B kept ann's reminder with ben's last round (she has no session there); node A forgot it once it reached her
        await using var admin = new NpgsqlConnection(ConnectionString);
        await Eventually.True(async () => await Kept(admin) == 0);
    }

    [Fact]
    public async Task A_players_battle_messages_sent_while_their_node_reconnects_arrive_after_it_once_and_in_order()
    {
        await using var nodeA = await Node();
        // a slow first retry, so that ann's rounds surely happen while node B is not listening
        await using var nodeB = await Node(new PostgresPushOptions { FirstRetryDelay = TimeSpan.FromSeconds(3) });
        await using var ann = await nodeA.NewGamer("ann");
        await using var ben = await nodeB.NewGamer("ben");
        var listener = PostgresPushTable.ListenerApplicationName(nodeB.Get<PostgresMessagePush>().NodeId);
        await using var admin = new NpgsqlConnection(ConnectionString);
        Task<int> Listening() => NodesOnOneDatabase.Listening(admin, listener);

        var id = await ben.PublishBattle(right: 2);
        Assert.True((bool)(await ann.Join(id))["joined"]!);
        Assert.Equal(".ChallengeJoinedMessage", (string?)(await ben.Pushed(".ChallengeJoinedMessage"))["@class"]);
        Assert.True(await TerminateListener(admin, listener));
        Assert.Null((await ann.PlayRound(id, 1, right: 2)).Error());
        Assert.Null((await ann.PlayRound(id, 2, right: 2)).Error());
        Assert.Equal(0, await Listening());
        await Eventually.True(async () => await Listening() == 1);

        var seen = await AllOf(nodeA, nodeB, ben);
        Assert.True(Scripts(seen, ScriptMessageCodes.BattleScoresChanged).Select(Played).SequenceEqual([2, 3]));
        var reminders = Scripts(seen, ScriptMessageCodes.YourTurnPush);
        Assert.Equal(id, (string?)Assert.Single(reminders)["data"]!["challengeId"]);
        Assert.Equal(2, seen.Count(m => (string?)m["@class"] == ".ChallengeTurnTakenMessage"));
        // ben plays on from what he was told
        Assert.Null((await ben.PlayRound(id, 2, right: 2)).Error());
        await Eventually.True(async () => await Kept(admin) == 0);
    }

    [Fact]
    public async Task The_messages_of_rounds_a_node_answered_reach_the_other_node_once_and_in_order_when_it_dies_before_announcing_them()
    {
        await using var nodeB = await Node(new PostgresPushOptions { LookForMissedEvery = TimeSpan.FromMilliseconds(200) });
        var nodeA = await Node();
        await using var ben = await nodeB.NewGamer("ben");
        string id;
        await using (var ann = await nodeA.NewGamer("ann"))
        {
            id = await ben.PublishBattle(right: 2);
            Assert.True((bool)(await ann.Join(id))["joined"]!);
            Assert.Equal(".ChallengeJoinedMessage", (string?)(await ben.Pushed(".ChallengeJoinedMessage"))["@class"]);
            // from here on node A hands nothing on by itself, as when it is killed right after its answers
            nodeA.Get<PostgresMessagePush>().Sever();
            Assert.Null((await ann.PlayRound(id, 1, right: 2)).Error());
            Assert.Null((await ann.PlayRound(id, 2, right: 2)).Error());
        }
        await nodeA.DisposeAsync();

        // the reminder is the last message of ann's second round; a second delivery would come within a few looks
        var seen = new List<JsonObject>(ben.Backlog);
        ben.Backlog.Clear();
        while (Scripts(seen, ScriptMessageCodes.YourTurnPush).Count == 0) seen.Add(await ben.Client.NextUnmatched());
        await Task.Delay(1000);
        seen.AddRange(await UpTo(nodeB, ben));
        Assert.True(Scripts(seen, ScriptMessageCodes.BattleScoresChanged).Select(Played).SequenceEqual([2, 3]),
            string.Join(",", Scripts(seen, ScriptMessageCodes.BattleScoresChanged).Select(Played)));
        Assert.Equal(id, (string?)Assert.Single(Scripts(seen, ScriptMessageCodes.YourTurnPush))["data"]!["challengeId"]);
        Assert.Equal(2, seen.Count(m => (string?)m["@class"] == ".ChallengeTurnTakenMessage"));
        var ids = seen.Where(m => m["messageId"] is not null).Select(m => (string?)m["messageId"]).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Null((await ben.PlayRound(id, 2, right: 2)).Error());
    }

    [Fact]
    public async Task Messages_pushed_at_once_travel_in_a_few_notifications_each_row_announced_once_in_order()
    {
        await using var nodeA = await Node();
        await using var nodeB = await Node();
        await using var ann = await nodeB.NewGamer("ann");
        await using var listen = new NpgsqlConnection(ConnectionString);
        await listen.OpenAsync();
        var payloads = new List<string>();
        listen.Notification += (_, e) => payloads.Add(e.Payload);
        await listen.ExecuteAsync($"LISTEN {PostgresPushTable.Channel}");

        var push = nodeA.Get<IMessagePush>();
        for (var i = 0; i < 250; i++)
            await push.Push(ann.Id, new ScriptMessage { ExtCode = "step", Data = new JsonObject { ["n"] = i }, MessageId = Guid.NewGuid().ToString("N") },
                CancellationToken.None);
        var steps = Scripts(await UpTo(nodeA, ann), "step").Select(m => (int)m["data"]!["n"]!).ToList();
        while (await listen.WaitAsync(TimeSpan.FromMilliseconds(300))) { }

        Assert.Equal(Enumerable.Range(0, 250), steps);
        var rows = payloads.Select(p => JsonNode.Parse(p)!["rows"]!.AsArray()).ToList();
        var seqs = rows.SelectMany(r => r.Select(row => (long)row![0]!)).ToList();
        // 250 messages and the closing probe, every one announced once, in the order of the rows
        Assert.Equal(251, seqs.Count);
        Assert.Equal(seqs.Order(), seqs);
        Assert.Equal(seqs.Count, seqs.Distinct().Count());
        Assert.All(rows, r => Assert.InRange(r.Count, 1, PostgresMessagePush.MaxBatch));
        Assert.InRange(payloads.Count, 3, 60);
    }

    [Fact]
    public async Task A_node_alone_writes_no_rows_and_writes_them_again_once_a_second_node_runs()
    {
        await using var nodeA = await Node();
        await using var ann = await nodeA.NewGamer("ann");
        var push = nodeA.Get<PostgresMessagePush>();
        await Eventually.True(() => !push.OthersPresent);
        await using var admin = new NpgsqlConnection(ConnectionString);

        await push.Push(ann.Id, new ScriptMessage { ExtCode = "alone", Data = [], MessageId = Guid.NewGuid().ToString("N") }, CancellationToken.None);
        Assert.Equal("alone", (string?)(await ann.Script("alone"))["extCode"]);
        await Task.Delay(300);
        Assert.Equal(0, await admin.ExecuteScalarAsync<int>("SELECT count(*) FROM pushed_messages"));

        // the new node announces itself as it starts
        await using var nodeB = await Node();
        await using var ben = await nodeB.NewGamer("ben");
        await Eventually.True(() => push.OthersPresent, seconds: 3);
        await push.Push(ben.Id, new ScriptMessage { ExtCode = "hello", Data = [], MessageId = Guid.NewGuid().ToString("N") }, CancellationToken.None);

        Assert.Equal("hello", (string?)(await ben.Script("hello"))["extCode"]);
        Assert.True(await admin.ExecuteScalarAsync<int>("SELECT count(*) FROM pushed_messages") > 0);
    }
}
