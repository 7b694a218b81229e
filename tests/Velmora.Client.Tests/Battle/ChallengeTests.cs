/*
 * Checks how a challenge takes over what the backend says about it, and which requests it refuses
 * to send. Data comes in through the constructor or UpdateFrom, which set the id, state, script
 * data and players and tell the listeners in a fixed order. Setting an id also enters the
 * challenge in a registry kept under static names, so the tests share one collection and each gets
 * its own BattleWorld. Publish, join, accept and decline depend on whether the challenge has an id
 * and on the openness of its game.
 */
using GameSparksKovel;
using GameDescription = Velmora.Client.Backend.Game;
using Velmora.Client.Tests.Support;
using Velmora.Client.Util;

namespace Velmora.Client.Tests.Battle;

[Collection(ClientSingletons.Name)]
public sealed class ChallengeTests : IDisposable
{
    private readonly BattleWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The lookup is exact, so lower-case "running" is as unknown as a text missing from the table.
    /// Null gives Unknown too and does not throw.
    /// </summary>
    [Theory]
    [InlineData("ISSUED", Challenge.State.Issued)]
    [InlineData("RUNNING", Challenge.State.Running)]
    [InlineData("RECEIVED", Challenge.State.Received)]
    [InlineData("running", Challenge.State.Unknown)]
    [InlineData("EXPIRED", Challenge.State.Unknown)]
    [InlineData(null, Challenge.State.Unknown)]
    public void A_state_text_the_table_does_not_know_is_unknown(string? text, Challenge.State state)
    {
        var challenge = new Challenge();
        challenge.SetStateFromString(text);

        Assert.Equal(state, challenge.GetState());
    }

    [Fact]
    public void The_opponent_comes_from_the_challenged_list_while_only_I_have_accepted()
    {
        var challenge = new Challenge(null, BattleWorld.Details(state: "ISSUED", accepted: ["me"], challenged: ["rival"]));

        Assert.Equal(["rival"], challenge.GetOpponents().Select(u => u.userId));
        // The order counts: opponents come first and the current user last.
        Assert.Equal(["rival", "me"], challenge.GetPlayers().Select(u => u.userId));
        Assert.Same(ServerManager.currentUser, challenge.challenger);
    }

    [Fact]
    public void Details_without_an_accepted_list_are_logged_and_leave_no_opponents()
    {
        // The details are copied with just the accepted list taken out, so the logged error and
        // the empty opponents follow from that alone. The constructor must get through this
        // without throwing.
        var details = BattleWorld.Details() with { Accepted = null };

        var challenge = new Challenge(null, details);

        Assert.Empty(challenge.GetOpponents());
        Assert.Contains(world.Client.Log.Errors, e => e.StartsWith("Bad challengeDetails: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_battle_reads_the_new_data_before_the_state_and_the_lists_hear_of_it()
    {
        var seen = new List<string>();
        var challenge = new Challenge();
        // Each listener notes the state at the moment it is called. "data Unknown" therefore
        // proves that the script data is announced while the old state still stands.
        challenge.scriptDataChange += _ => seen.Add("data " + challenge.GetState());
        challenge.stateChange += c => seen.Add("state " + c.GetState());
        // This callback is assigned and not added with +=, so it replaces whatever callback was
        // there.
        Challenge.challengeListChange = list => seen.Add("list " + list.Count);

        challenge.UpdateFrom(BattleWorld.Details());

        Assert.Equal(["data Unknown", "state Running", "list 1"], seen);
        Assert.Same(challenge, Challenge.getChallenges()!["c1"]);
    }

    [Fact]
    public void An_absent_id_leaves_the_registry_and_its_listeners_alone()
    {
        var told = 0;
        Challenge.challengeListChange = _ => told++;

        // A null id returns before the registry is touched, so no entry under a missing key
        // appears and the list callback stays silent.
        new Challenge().SetId(null);

        Assert.Equal(0, told);
        Assert.Empty(Challenge.GetChallengeList());
    }

    /// <summary>
    /// It is the presence of inviteType that makes a request; the value "rematch" then marks a
    /// rematch as well. A field called "type" with the same value does not count, and a missing
    /// "seen" reads as false.
    /// </summary>
    [Theory]
    [InlineData("""{"inviteType":"rematch","seen":true}""", true, true, true)]
    [InlineData("""{"inviteType":"standard"}""", true, false, false)]
    [InlineData("""{"type":"standard"}""", false, false, false)]
    public void An_invite_type_makes_a_request(string data, bool request, bool rematch, bool seen)
    {
        var challenge = new Challenge();
        challenge.SetScriptData(JsonValue.Parse(data));

        Assert.Equal((request, rematch, seen), (challenge.isFromRequest, challenge.isRematch, challenge.seen));
    }

    /// <summary>
    /// The columns are the operation, whether the challenge has an id, the openness of its game
    /// (null for no game at all) and the exact message. The id is what marks a challenge as
    /// published or fetched, and the openness decides between join for public ones and accept or
    /// decline for the others.
    /// </summary>
    public static TheoryData<string, bool, Accessibility?, string> Refusals => new()
    {
        { "publish", true, Accessibility.Public, "You're trying to publish a Challenge that was already published." },
        { "join", false, Accessibility.Public, "You're trying to join a Challenge that was not fetched from the backend" },
        { "join", true, Accessibility.Private, "You're trying to join() a private Challenge. You might want to accept() it instead" },
        { "accept", false, null, "You're trying to accept a Challenge that was not fetched from the backend" },
        { "accept", true, Accessibility.Public, "You're trying to accept() an open Challenge. You might want to join() it instead" },
        { "decline", true, Accessibility.Public, "You're trying to decline() an open Challenge. You might want to join() it instead" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_request_that_cannot_apply_fails_before_anything_is_sent(string operation, bool hasId, Accessibility? openness, string message)
    {
        var game = openness is { } access ? new GameDescription { openness = access } : null;
        var challenge = new Challenge(game);
        if (hasId) challenge.SetId("c1");

        // The refusal has to be thrown by the call itself. A failed promise would not satisfy
        // Assert.Throws, and the request count below shows that the check runs before sending.
        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            switch (operation)
            {
                case "publish": challenge.Publish(JsonValue.Object(), null); break;
                case "join": challenge.Join(); break;
                case "accept": challenge.Accept(); break;
                case "decline": challenge.Decline(); break;
            }
        });

        Assert.Equal(message, error.Message);
        Assert.Equal(0, world.RequestsSent);
    }

    [Fact]
    public void Accepting_a_challenge_loaded_from_the_service_always_asks_it()
    {
        // The challenge comes from details alone, with no game passed in. The id from those
        // details is enough for Accept to go ahead and send its one request.
        var loaded = new Challenge(null, BattleWorld.Details(state: "ISSUED"));

        _ = loaded.Accept();

        Assert.Equal(1, world.RequestsSent);
    }
}
