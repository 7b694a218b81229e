/*
 * Starts one or two service nodes on a fresh database and checks that messages pushed on one node
 * reach a player's sessions on the other whole, once and in push order, even across a lost
 * listener connection. Most tests push through IMessagePush on node A and read from a session on
 * node B. A duplicate cannot be awaited, so several tests read with UpTo, wait 300 ms for a late
 * copy and read again. Others use a separate admin connection to end the listener or count rows,
 * or move a node's clock to make the clean-up run.
 */
using System.Text.Json.Nodes;
using Dapper;
using Npgsql;
using Velmora.Protocol.Messages;
using Velmora.Server.Notifications;
using Velmora.Server.Store;
using Velmora.Server.Store.Postgres;
using Velmora.Server.Tests.Store;
using Velmora.Server.Tests.Support;
using Velmora.Server.Transport;

namespace Velmora.Server.Tests.Transport;

/// <summary>Two nodes of one service on one PostgreSQL database: a player's messages reach the player on either.</summary>
public sealed class PostgresPushTests : NodesOnOneDatabase
{
    /// <summary>
    /// Messages with no extCode cast to null and count as no match, so the mixed lists from UpTo
    /// can be passed as they are.
    /// </summary>
    private static int CountOf(List<JsonObject> messages, string extCode) => messages.Count(m => (string?)m["extCode"] == extCode);

    [Fact]
    public async Task A_message_pushed_on_one_node_reaches_the_players_sessions_on_both_nodes_once_each()
    {
        await using var nodeA = await Node();
        await using var nodeB = await Node();
        await using var annOnA = await nodeA.NewGamer("ann");
        await using var annOnB = await nodeB.SecondSession(annOnA);
        // Ben is the counter-check: he shares node B with ann's second session, but only the
        // message to all players may reach him.
        await using var benOnB = await nodeB.NewGamer("ben");

        await nodeA.Get<IMessagePush>().Push(annOnA.Id, Probe("hello"), CancellationToken.None);
        await nodeA.Get<IMessagePush>().PushToAll(Probe("everyone"), CancellationToken.None);

        foreach (var (node, session) in new[] { (nodeA, annOnA), (nodeB, annOnB) })
        {
            // a duplicate through the notification would come after the probe that closes the list, so look twice
            var seen = await UpTo(node, session);
            await Task.Delay(300);
            // The closing probe goes to the player, so it reaches both of ann's sessions, and one
            // session's list also holds the probes that closed the other's. The checks therefore
            // count by code and not by the length of the list.
            seen.AddRange(await UpTo(nodeB, session));
            Assert.Equal(1, CountOf(seen, "hello"));
            Assert.Equal(1, CountOf(seen, "everyone"));
        }
        // Both messages were pushed on node A, so the closing probe is pushed there too and comes
        // after them. No "hello" before it then means that none was sent to ben, not that it is
        // still on its way.
        var bens = await UpTo(nodeA, benOnB);
        Assert.Equal(0, CountOf(bens, "hello"));
        Assert.Equal(1, CountOf(bens, "everyone"));
    }

    [Fact]
    public async Task A_player_on_node_B_is_told_once_that_a_player_on_node_A_joined_the_battle()
    {
        await using var nodeA = await Node();
        await using var nodeB = await Node();
        await using var ben = await nodeB.NewGamer("ben");
        await using var ann = await nodeA.NewGamer("ann");
        var id = await ben.PublishBattle();

        var found = Assert.Single(await ann.Find());
        Assert.Equal(id, (string?)found!["challengeId"]);
        Assert.True((bool)(await ann.Join(id))["joined"]!);

        var joined = await ben.Pushed(".ChallengeJoinedMessage");
        Assert.Equal(id, (string?)joined["challenge"]!["challengeId"]);
        // The join ran on node A, so a probe from node A closes the list behind the join's
        // messages. The joined message returned by Pushed is not in this list; one found here
        // would be a second.
        var seen = await UpTo(nodeA, ben);
        await Task.Delay(300);
        seen.AddRange(await UpTo(nodeA, ben));
        Assert.DoesNotContain(seen, m => (string?)m["@class"] == ".ChallengeJoinedMessage");
        Assert.Single(seen, m => (string?)m["@class"] == ".ChallengeStartedMessage");
    }

    [Fact]
    public async Task A_message_larger_than_a_notification_arrives_whole_on_the_other_node()
    {
        await using var nodeA = await Node();
        await using var nodeB = await Node();
        await using var ann = await nodeB.NewGamer("ann");
        // Each piece is four digits, a two-byte é and a comma, so 3000 pieces make 21 000 bytes,
        // well over the 8000 bytes PostgreSQL allows for a notification's payload. The two-byte
        // letters also show up a text cut or joined in the middle of a character.
        var text = string.Concat(Enumerable.Range(0, 3000).Select(i => $"{i:D4}é,"));   // about 18 000 bytes of UTF-8

        await nodeA.Get<IMessagePush>().Push(ann.Id, Probe("large", new JsonObject { ["text"] = text }), CancellationToken.None);

        var large = await ann.Script("large");
        Assert.Equal(text, (string?)large["data"]!["text"]);
    }

    [Fact]
    public async Task One_players_messages_from_another_node_arrive_in_the_order_they_were_pushed()
    {
        await using var nodeA = await Node();
        await using var nodeB = await Node();
        await using var ann = await nodeB.NewGamer("ann");

        var push = nodeA.Get<IMessagePush>();
        // Every third message, 20 of the 60, gets a pad of 9000 characters and is too large for a
        // notification; the others get 10. A small message must not overtake the large one pushed
        // before it.
        for (var i = 0; i < 60; i++)
            await push.Push(ann.Id, Probe("step", new JsonObject { ["n"] = i, ["pad"] = new string('x', i % 3 == 0 ? 9000 : 10) }), CancellationToken.None);

        var seen = (await UpTo(nodeA, ann)).Where(m => (string?)m["extCode"] == "step").Select(m => (int)m["data"]!["n"]!).ToList();
        Assert.Equal(Enumerable.Range(0, 60), seen);
    }

    [Fact]
    public async Task A_node_that_stops_closes_its_listener_quietly()
    {
        var log = new ReconnectLog();
        await using var admin = new NpgsqlConnection(ConnectionString);
        string listener;
        // The inner block disposes the node before the checks below, while admin and the log
        // outlive it.
        await using (var node = await Node(log: log))
        {
            listener = PostgresPushTable.ListenerApplicationName(node.Get<PostgresMessagePush>().NodeId);
            Assert.Equal(1, await Listening(admin, listener));
        }
        // The log keeps the listener's warnings, so an empty queue shows that the stop was not
        // taken for a lost connection.
        Assert.Empty(log.Warnings);
        // PostgreSQL may list a closed connection for a moment longer, so the count is polled.
        await Eventually.True(async () => await Listening(admin, listener) == 0);
    }

    [Fact]
    public async Task Messages_pushed_while_a_node_reconnects_its_listener_are_delivered_after_it_once_and_in_order()
    {
        await using var nodeA = await Node();
        // a slow first retry, so that the messages below are surely pushed while node B is not listening
        await using var nodeB = await Node(new PostgresPushOptions { FirstRetryDelay = TimeSpan.FromSeconds(3) });
        await using var ann = await nodeB.NewGamer("ann");
        var listener = PostgresPushTable.ListenerApplicationName(nodeB.Get<PostgresMessagePush>().NodeId);

        await using var admin = new NpgsqlConnection(ConnectionString);
        // With no matching backend bool_and gives null, which reads as false, so this also fails
        // when the name finds no listener.
        Assert.True(await TerminateListener(admin, listener));
        var push = nodeA.Get<IMessagePush>();
        // more than one read of the table's rows
        for (var i = 0; i < 520; i++)
            await push.Push(ann.Id, Probe("missed", new JsonObject { ["n"] = i }), CancellationToken.None);
        // Checked after the last push: with the listener still away, all 520 messages fell into
        // the 3 second gap.
        Assert.Equal(0, await Listening(admin, listener));

        await Eventually.True(async () => await Listening(admin, listener) == 1);
        // Number 520 is pushed with the listener back, so the expected run from 0 to 520 also
        // covers the step from catching up to normal delivery.
        await push.Push(ann.Id, Probe("missed", new JsonObject { ["n"] = 520 }), CancellationToken.None);

        var seen = await UpTo(nodeA, ann);
        await Task.Delay(300);
        seen.AddRange(await UpTo(nodeA, ann));
        Assert.Equal(Enumerable.Range(0, 521), seen.Where(m => (string?)m["extCode"] == "missed").Select(m => (int)m["data"]!["n"]!));
    }

    [Fact]
    public async Task A_node_whose_database_refuses_connections_keeps_trying_with_growing_waits_and_then_delivers_what_it_missed()
    {
        await using var nodeA = await Node();
        var log = new ReconnectLog();
        await using var nodeB = await Node(new PostgresPushOptions { FirstRetryDelay = TimeSpan.FromMilliseconds(100) }, log);
        await using var ann = await nodeB.NewGamer("ann");
        var push = nodeA.Get<IMessagePush>();
        await push.Push(ann.Id, Probe("before"), CancellationToken.None);
        // Waiting for "before" shows that the listener worked, and takes the message out of the
        // way of the .ScriptMessage read further down.
        await ann.Script("before");
        var listener = PostgresPushTable.ListenerApplicationName(nodeB.Get<PostgresMessagePush>().NodeId);
        // ALTER DATABASE takes an identifier and no parameter, so the name is written into the SQL
        // text.
        var name = new NpgsqlConnectionStringBuilder(ConnectionString).Database!;

        // from outside the database: it cannot refuse connections to itself
        await using var admin = new NpgsqlConnection(TestDatabase.Server);
        await admin.OpenAsync();
        try
        {
            // open connections stay (node A's pooled one among them), new ones are refused
            await admin.ExecuteAsync($"ALTER DATABASE {name} ALLOW_CONNECTIONS false");
            // Ended only once new connections are refused; otherwise the listener could be back
            // after its first wait of 100 ms, without four warnings.
            Assert.True(await TerminateListener(admin, listener));
            await push.Push(ann.Id, Probe("while away"), CancellationToken.None);
            await Eventually.True(() => log.Warnings.Count >= 4);
        }
        finally
        {
            // Runs even if a step above fails, since node B cannot reconnect until the database
            // accepts connections again.
            await admin.ExecuteAsync($"ALTER DATABASE {name} ALLOW_CONNECTIONS true");
        }

        Assert.Equal("while away", (string?)(await ann.Pushed(m => (string?)m["@class"] == ".ScriptMessage"))["extCode"]);
        // A warning without a Delay becomes -1 and fails the comparison instead of throwing. Only
        // four are taken, because further attempts may fail before connections are allowed again.
        var delays = log.Warnings.Select(w => w.Values.TryGetValue("Delay", out var d) ? Convert.ToInt64(d) : -1).Take(4).ToList();
        Assert.Equal([100, 200, 400, 800], delays);
        Assert.Equal(1, await Listening(admin, listener));
        Assert.Empty(await UpTo(nodeA, ann));
    }

    [Fact]
    public async Task An_operators_message_reaches_a_player_with_sessions_on_two_nodes_once_on_each()
    {
        await using var nodeA = await Node();
        await using var nodeB = await Node();
        await using var annOnA = await nodeA.NewGamer("ann");
        await using var annOnB = await nodeB.SecondSession(annOnA);

        await DeveloperMessages.Queue(nodeA.Server.Store, new DeveloperMessageRecord { PlayerId = annOnA.Id, Title = "Hi", Body = "Ann" },
            CancellationToken.None);
        // Without a PlayerId the message is for all players, so ann is due both, in the order they
        // were queued.
        await DeveloperMessages.Queue(nodeA.Server.Store, new DeveloperMessageRecord { Title = "Hi", Body = "all" }, CancellationToken.None);
        // what every node's poller does on its tick
        await nodeA.Get<DeveloperMessagePoller>().DeliverNew(CancellationToken.None);
        // Both pollers look at the same queue. If each pushed the same message, and pushes cross
        // nodes, every session would get it twice.
        await nodeB.Get<DeveloperMessagePoller>().DeliverNew(CancellationToken.None);

        foreach (var (node, session) in new[] { (nodeA, annOnA), (nodeB, annOnB) })
        {
            var seen = await UpTo(node, session);
            await Task.Delay(300);
            seen.AddRange(await UpTo(nodeA, session));
            Assert.Equal(["Ann", "all"], seen.Where(m => (string?)m["extCode"] == ScriptMessageCodes.DeveloperMessage)
                .Select(m => (string?)m["data"]!["body"]));
        }
    }

    [Fact]
    public async Task Delivered_rows_are_removed_after_the_retention_on_the_services_clock()
    {
        var quick = new PostgresPushOptions { Retention = TimeSpan.FromMinutes(2), CleanupEvery = TimeSpan.FromMinutes(1) };
        await using var nodeA = await Node(quick);
        await using var nodeB = await Node(quick);
        await using var ann = await nodeB.NewGamer("ann");
        await nodeA.Get<IMessagePush>().Push(ann.Id, Probe("kept"), CancellationToken.None);
        await ann.Script("kept");

        await using var admin = new NpgsqlConnection(ConnectionString);
        Assert.Equal(1, await admin.ExecuteScalarAsync<int>("SELECT count(*) FROM pushed_messages WHERE frame LIKE '%\"kept\"%'"));
        // The row is now 1 minute old: a clean-up is due, but the retention is 2 minutes, so the
        // row has to stay.
        nodeA.Time.Advance(TimeSpan.FromMinutes(1));
        // Gives the clean-up real time to run; counting at once could pass before it had a chance
        // to delete anything.
        await Task.Delay(200);
        Assert.Equal(1, await admin.ExecuteScalarAsync<int>("SELECT count(*) FROM pushed_messages WHERE frame LIKE '%\"kept\"%'"));

        // The row's age is now 1 + 2 = 3 minutes, past the retention.
        nodeA.Time.Advance(TimeSpan.FromMinutes(2));
        await Eventually.True(async () =>
            await admin.ExecuteScalarAsync<int>("SELECT count(*) FROM pushed_messages WHERE frame LIKE '%\"kept\"%'") == 0);
    }
}
