/*
 * Covers battles that start from a personal invitation instead of a search. One gamer invites
 * another, the invited one is told by a push, and accepting or declining decides whether the
 * challenge becomes RUNNING or ends as DECLINED. Unlike a published battle, no round has been
 * played when the request is sent, so the invited player opens round 1 after accepting. The tests
 * follow the challenge by its id and check each step on both players' sides.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Battles;

public class PersonalRequestTests
{
    /// <summary>
    /// Walks the whole path in order: invite, push, list, mark as seen, accept, first round. Each
    /// step depends on the state left by the one before it.
    /// </summary>
    [Fact]
    public async Task An_accepted_request_starts_a_battle_that_the_invited_player_opens()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");

        var created = await ann.Invite(ben.Id, "rematch");
        var id = (string)created["challengeInstanceId"]!;
        var issued = await ben.Pushed(".ChallengeIssuedMessage");
        Assert.Equal(id, (string?)issued["challenge"]!["challengeId"]);

        var listed = (await ben.Client.Ask(".ListChallengeRequest", new JsonObject
        {
            ["shortCode"] = "Velmora", ["states"] = Json.Strings("ISSUED", "RUNNING", "COMPLETE", "RECEIVED", "DECLINED", "ACCEPTED"),
        }))["challengeInstances"]!.AsArray();
        // The list was asked for six states at once, so Single also shows that the request is not
        // returned twice under different states.
        var request = Assert.Single(listed)!;
        Assert.Equal("rematch", (string?)request["scriptData"]!["inviteType"]);
        // The inviter counts as having accepted from the start; the invited player stays under
        // challenged until the answer.
        Assert.Equal([ann.Id], request["accepted"]!.AsArray().Select(p => (string)p!["id"]!));
        Assert.Equal([ben.Id], request["challenged"]!.AsArray().Select(p => (string)p!["id"]!));

        Assert.Null((await ben.Client.Event("RequestSeen", new JsonObject { ["challengeInstanceId"] = id })).Error());
        Assert.Equal("""{"challengeInstanceId":"INVALID"}""", (await Accept(ann, id)).Error());     // not the inviter's to accept
        // Ann's refused attempt has to leave the request open, or this acceptance would fail.
        Assert.Null((await Accept(ben, id)).Error());
        await ann.Pushed(".ChallengeAcceptedMessage");

        var challenge = await ann.Challenge(id);
        Assert.Equal("RUNNING", (string?)challenge["state"]);
        // Set by the RequestSeen event while the request was still open, and has to survive the
        // acceptance.
        Assert.True((bool)challenge["scriptData"]!["seen"]!);
        Assert.Equal(ben.Id, (string?)challenge["scriptData"]!["nextPlayerId"]);
        Assert.Equal("""{"roundNumber":"NOT_CURRENT"}""", (await ann.Questions(id, 1)).Error());   // not dealt to the waiting side
        Assert.Null((await ben.PlayRound(id, 1, right: 1)).Error());
        // Ben opened round 1, so the turn passes to Ann, who has yet to play it.
        Assert.Equal(ann.Id, (string?)(await ann.Challenge(id))["scriptData"]!["nextPlayerId"]);
    }

    [Fact]
    public async Task A_declined_request_is_over_for_both_and_cannot_be_accepted_afterwards()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        var id = (string)(await ann.Invite(ben.Id))["challengeInstanceId"]!;

        Assert.Null((await ben.Client.Ask(".DeclineChallengeRequest", new JsonObject { ["challengeInstanceId"] = id })).Error());

        var declined = await ann.Pushed(".ChallengeDeclinedMessage");
        Assert.Equal("DECLINED", (string?)declined["challenge"]!["state"]);
        Assert.Equal([ben.Id], declined["challenge"]!["declined"]!.AsArray().Select(p => (string)p!["id"]!));
        Assert.Equal("""{"challengeInstanceId":"INVALID"}""", (await Accept(ben, id)).Error());
    }

    /// <summary>
    /// The rows spoil one thing at a time: the first two name an unusable player with a valid
    /// invite type, the third a valid player with an unknown type. The error key tells which of the
    /// two was refused.
    /// </summary>
    [Theory]
    [InlineData("myself", "standard", """{"usersToChallenge":"INVALID"}""")]
    [InlineData("nobody", "standard", """{"usersToChallenge":"INVALID"}""")]
    [InlineData("ben", "duel", """{"scriptData":"INVALID"}""")]
    public async Task A_request_needs_one_other_player_and_a_known_invite_type(string whom, string inviteType, string error)
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        // The id for "nobody" belongs to no gamer created here; any other word, such as "ben",
        // selects Ben.
        var target = whom switch { "myself" => ann.Id, "nobody" => "0123456789abcdef", _ => ben.Id };

        Assert.Equal(error, (await ann.Invite(target, inviteType)).Error());
    }

    private static Task<JsonObject> Accept(Gamer g, string id) =>
        g.Client.Ask(".AcceptChallengeRequest", new JsonObject { ["challengeInstanceId"] = id });
}
