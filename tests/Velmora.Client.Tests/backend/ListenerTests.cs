/*
 * Tests how the shared Listener holds, releases and routes messages pushed by the service.
 * Messages wait in it until ServerManager.Adapter.Ready ends the start-up; after that a script
 * message goes to the game's handler, and a challenge message triggers a fetch if its challenge is
 * unknown. The tests see the outcome through that handler and through the world's count of sent
 * requests. A fresh BattleWorld for each test has to leave the listener holding, which the first
 * test relies on.
 */
using JsonObject = System.Text.Json.Nodes.JsonObject;
using GameSparksKovel;
using Velmora.Client.Tests.Support;
using Velmora.Client.Util;
using Velmora.Protocol.Challenges;
using Velmora.Protocol.Messages;

namespace Velmora.Client.Tests.Backend;

[Collection(ClientSingletons.Name)]
public sealed class ListenerTests : IDisposable
{
    private readonly BattleWorld world = new();

    public void Dispose() => world.Dispose();

    private static ChallengeTurnTakenMessage TurnTaken(string id) =>
        new() { Challenge = new ChallengeObject { ChallengeId = id } };

    private static ScriptMessage Script(string code) =>
        new() { ExtCode = code, Data = new JsonObject { ["challengeId"] = "c1", ["nextPlayerId"] = "me" } };

    [Fact]
    public void Messages_held_before_the_start_up_ends_come_out_after_it_challenge_messages_first()
    {
        var listener = Listener.sharedInstance;
        var delivered = new List<(string code, int requestsBefore)>();
        // Notes how many requests had gone out at the moment of delivery, which makes the order of
        // two different kinds of message visible.
        ServerManager.Adapter.scriptMessageReceived = m => delivered.Add((m.GetString("extCode"), world.RequestsSent));

        // The script message is dispatched first on purpose: if release simply followed arrival,
        // it would be delivered with 0 requests sent instead of 1.
        listener.DispatchScriptMessage(Script("battleTurnChanged"));
        listener.Dispatch(TurnTaken("unknown-challenge"));
        Assert.Empty(delivered);
        Assert.Equal(0, world.RequestsSent);

        ServerManager.Adapter.Ready();

        // the challenge message went first: its challenge was being fetched when the script message arrived
        Assert.Equal([("battleTurnChanged", 1)], delivered);
        Assert.False(listener.holdMessages);
        Assert.Empty(listener.scriptMessagesQueue);
    }

    [Fact]
    public void Once_released_a_script_message_reaches_the_game_at_once_with_its_whole_record()
    {
        var delivered = new List<JsonValue>();
        ServerManager.Adapter.Ready();
        ServerManager.Adapter.scriptMessageReceived = delivered.Add;

        Listener.sharedInstance.DispatchScriptMessage(Script("battleScoresChanged"));

        // The handler gets the whole record, with the code at the top and the payload nested under
        // data.
        var message = Assert.Single(delivered);
        Assert.Equal(("battleScoresChanged", "c1"), (message.GetString("extCode"), message.GetField("data")!.GetString("challengeId")));
    }

    [Fact]
    public void Holding_again_at_logout_queues_messages_until_the_next_start_up()
    {
        var delivered = 0;
        ServerManager.Adapter.scriptMessageReceived = _ => delivered++;
        ServerManager.Adapter.Ready();

        Listener.sharedInstance.SetHoldMessages(true);
        Listener.sharedInstance.DispatchScriptMessage(Script("battleTurnChanged"));
        Assert.Equal(0, delivered);

        // A second Ready releases what was queued since the hold, so the message is delayed and
        // not lost.
        ServerManager.Adapter.Ready();
        Assert.Equal(1, delivered);
    }

    [Theory]
    [InlineData("")]
    [InlineData("c1")]
    public void A_challenge_message_without_an_id_or_about_a_known_challenge_asks_nothing(string id)
    {
        // The object is discarded because constructing it is enough to make c1 known. The case
        // with the empty id has no challenge to look up and must not fetch either.
        _ = new Challenge(null, BattleWorld.Details(id: "c1"));
        ServerManager.Adapter.Ready();

        Listener.sharedInstance.Dispatch(TurnTaken(id));

        Assert.Equal(0, world.RequestsSent);
    }

    [Fact]
    public void A_challenge_message_about_an_unknown_challenge_fetches_it()
    {
        ServerManager.Adapter.Ready();

        Listener.sharedInstance.Dispatch(TurnTaken("new-one"));

        Assert.Equal(1, world.RequestsSent);
    }

    [Fact]
    public void The_challenge_of_a_message_without_an_id_is_not_found()
    {
        // No pump runs before Error is read, so the promise comes back already rejected.
        var found = Listener.sharedInstance.GetChallengeFrom(TurnTaken(""));

        Assert.Equal("NotFound", found.Error?.Message);
    }
}
