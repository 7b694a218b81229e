/*
 * Exercises promo code redemption over client connections, between a friend who owns a code and a
 * newcomer who types it. The tests get players from a fresh service, send the code with Redeem,
 * then compare three things: the direct answer, both players' data as reloaded, and the script
 * messages pushed to them. Pushed messages are taken one at a time, so the order of the NextScript
 * and Code calls is part of what is checked. The racing test starts its service on a chosen
 * database, the others on the battle content fixture.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Invites;

public class PromoCodeTests
{
    // game-rules.json: FiftyFifty and Freeze from the start, invites unlock DoubleChoice, then Flash, then Flip
    private static Task<Service> Run() => Service.Run(BattleContentFixture.Use);

    [Fact]
    public async Task A_redeemed_code_unlocks_the_next_reward_for_both_and_tells_the_friend()
    {
        await using var service = await Run();
        var (friend, friendReg) = await service.NewPlayer("friend");
        var (newcomer, newcomerReg) = await service.NewPlayer("newcomer");
        await using var _f = friend;
        await using var _n = newcomer;
        var friendId = (string)friendReg["userId"]!;
        var newcomerId = (string)newcomerReg["userId"]!;
        var code = await friend.PromoCode();
        // Six letters without I, L or O. As the code is all upper case, the lower-cased copy sent
        // below tests case folding as well as trimming.
        Assert.Matches("^[ABCDEFGHJKMNPQRSTUVWXYZ]{6}$", code);
        Assert.Equal(["FiftyFifty", "Freeze"], (await newcomer.OwnData()).Names("unlockedPowerUps"));

        // typed the way people type: lower case, a stray space
        var answer = await newcomer.Redeem(" " + code.ToLowerInvariant());

        Assert.Null(answer.Error());
        Assert.Equal(friendId, (string?)answer.Data()["playerId"]);
        Assert.Equal("friend", (string?)answer.Data()["displayName"]);
        Assert.Equal("DoubleChoice", (string?)answer.Data()["unlockedPowerUp"]);

        var mine = await newcomer.OwnData();
        Assert.True((bool)mine["usedPromoCode"]!);
        Assert.Equal(["FiftyFifty", "Freeze", "DoubleChoice"], mine.Names("unlockedPowerUps"));
        Assert.Equal(["DoubleChoice"], mine.Names("recentlyUnlockedPowerUps"));
        // The newcomer's next script message has to be the unlock; an invite notice ahead of it
        // would fail here.
        Assert.Equal(("powerUpUnlocked", "DoubleChoice"), await Code(newcomer));

        var theirs = await friend.OwnData();
        Assert.Equal(["FiftyFifty", "Freeze", "DoubleChoice"], theirs.Names("unlockedPowerUps"));
        Assert.Equal(["DoubleChoice"], theirs.Names("recentlyUnlockedPowerUps"));
        var invite = Assert.Single(theirs["invitesAccepted"]!.AsArray())!;
        Assert.Equal(newcomerId, (string?)invite["playerId"]);
        Assert.Equal("newcomer", (string?)invite["displayName"]);
        Assert.False((bool)invite["seen"]!);
        // The friend hears of the accepted invite first and of the unlock second, and the two
        // reads below depend on that order.
        var pushed = await friend.NextScript();
        Assert.Equal("hasAcceptedInvite", pushed.Code);
        Assert.Equal(newcomerId, (string?)pushed.Data!["playerId"]);
        Assert.Equal(("powerUpUnlocked", "DoubleChoice"), await Code(friend));

        // the unlock panel blanks the list on its side; only the seen event takes a notice off
        Assert.Null((await friend.Event("SetPlayerScriptData", new JsonObject
        {
            ["userIds"] = Json.Strings(friendId), ["data"] = new JsonObject { ["recentlyUnlockedPowerUps"] = "" },
        })).Error());
        // The event was answered without an error, yet the list still holds DoubleChoice, so the
        // client's blank value was not stored.
        Assert.Equal(["DoubleChoice"], (await friend.OwnData()).Names("recentlyUnlockedPowerUps"));

        // the notices the hub shows go away once seen, and only then
        Assert.Null((await friend.Event("PowerUpUnlockedSeen", new JsonObject { ["powerUp"] = "DoubleChoice" })).Error());
        Assert.Null((await friend.Event("InviteAcceptedSeen", new JsonObject { ["playerId"] = newcomerId })).Error());
        theirs = await friend.OwnData();
        // Once the last entry is seen the key reads as null and not as an empty array. Names would
        // return an empty list for both, hence the look at the node.
        Assert.Null(theirs["recentlyUnlockedPowerUps"]);
        Assert.True((bool)theirs["invitesAccepted"]![0]!["seen"]!);
        Assert.Equal(["FiftyFifty", "Freeze", "DoubleChoice"], theirs.Names("unlockedPowerUps"));
        // An id that is not among the accepted invites is refused, so the event does not pass over
        // it in silence.
        Assert.Equal("{\"playerId\":\"INVALID\"}", (await friend.Event("InviteAcceptedSeen", new JsonObject { ["playerId"] = "nobody" })).Error());
    }

    [Theory]
    [InlineData("second redemption", "{\"promoCode\":\"ALREADY_REDEEMED\"}")]
    [InlineData("own code", "{\"promoCode\":\"OWN_CODE\"}")]
    [InlineData("unknown code", "{\"promoCode\":\"INVALID\"}")]
    [InlineData("not a code", "{\"promoCode\":\"INVALID\"}")]
    [InlineData("a day after the first sign-in", "{\"promoCode\":\"NOT_NEW_PLAYER\"}")]
    public async Task A_code_is_refused(string situation, string error)
    {
        await using var service = await Run();
        var (friend, _) = await service.NewPlayer();
        var (other, _) = await service.NewPlayer();
        var (newcomer, _) = await service.NewPlayer();
        await using var _f = friend;
        await using var _o = other;
        await using var _n = newcomer;
        var code = await friend.PromoCode();

        string typed;
        switch (situation)
        {
            // The newcomer spends their one redemption on the other player's code, so the friend's
            // code is refused although it is valid, and the friend's data stays as it was.
            case "second redemption":
                Assert.Null((await newcomer.Redeem(await other.PromoCode())).Error());
                typed = code;
                break;
            case "own code": typed = await newcomer.PromoCode(); break;
            // The typed text has the shape of a code, unlike the next case. Should the friend
            // happen to hold ABCDEF, ABCDEG is typed instead.
            case "unknown code": typed = code == "ABCDEF" ? "ABCDEG" : "ABCDEF"; break;
            case "not a code": typed = "DROP TABLE accounts;--"; break;
            // The late sign-in case lands here, and so would a new situation label without a case
            // of its own. Moving the clock by 24 hours is enough for the newcomer to stop counting
            // as new.
            default:
                service.Time.Advance(TimeSpan.FromHours(24));
                typed = code;
                break;
        }
        // Read after the set-up and just before the refused attempt, so the comparison below
        // covers that attempt alone.
        var before = await friend.OwnData();

        Assert.Equal(error, (await newcomer.Redeem(typed)).Error());

        var after = await friend.OwnData();
        Assert.Equal(before.Names("unlockedPowerUps"), after.Names("unlockedPowerUps"));
        Assert.Null(after["invitesAccepted"]);
    }

    [Fact]
    public async Task A_friend_with_every_reward_unlocked_still_learns_who_accepted()
    {
        await using var service = await Run();
        var (friend, _) = await service.NewPlayer("friend");
        await using var _f = friend;
        var code = await friend.PromoCode();

        // Four newcomers meet three rewards: the friend gains DoubleChoice, Flash and Flip from
        // the first three and nothing from the fourth. Each newcomer starts from the initial two
        // kinds, so their own reward is DoubleChoice every time.
        for (var i = 0; i < 4; i++)
        {
            var (newcomer, _) = await service.NewPlayer($"newcomer{i}");
            await using var _n = newcomer;
            var answer = await newcomer.Redeem(code);
            Assert.Null(answer.Error());
            Assert.Equal("DoubleChoice", (string?)answer.Data()["unlockedPowerUp"]);
            // Still false in the last round, when the friend has nothing left to unlock, so the
            // flag does not follow the friend's state.
            Assert.False((bool)answer.Data()["allUnlocked"]!);
        }

        var data = await friend.OwnData();
        Assert.Equal(["FiftyFifty", "Freeze", "DoubleChoice", "Flash", "Flip"], data.Names("unlockedPowerUps"));
        Assert.Equal(["DoubleChoice", "Flash", "Flip"], data.Names("recentlyUnlockedPowerUps"));
        Assert.Equal(4, data["invitesAccepted"]!.AsArray().Count);
        var pushed = new List<string>();
        // Seven is four invite messages plus three unlocks. They are counted by code afterwards,
        // so their order is left open.
        for (var i = 0; i < 7; i++) pushed.Add((await friend.NextScript()).Code);
        Assert.Equal(4, pushed.Count(c => c == "hasAcceptedInvite"));
        Assert.Equal(3, pushed.Count(c => c == "powerUpUnlocked"));
    }

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task Racing_redemptions_lose_no_invite_and_one_player_redeems_only_once(string database)
    {
        await using var db = await ServiceDatabase.Create(database);
        await using var service = await db.Start();
        var (friend, _) = await service.NewPlayer();
        var (other, _) = await service.NewPlayer();
        await using var _f = friend;
        await using var _o = other;
        var code = await friend.PromoCode();
        var otherCode = await other.PromoCode();
        var newcomers = new List<WireClient>();
        JsonObject? first = null;
        for (var i = 0; i < 6; i++)
        {
            var (client, registration) = await service.NewPlayer();
            newcomers.Add(client);
            // Keeps the first newcomer's registration, whose authToken opens the second session
            // below.
            first ??= registration;
        }
        // the first newcomer signed in a second time: each session answers in order, two sessions race
        newcomers.Add(await service.Open((string)first!["authToken"]!));

        try
        {
            // six newcomers on one friend's code, and the first of them on a second code at the same time
            var answers = await Task.WhenAll(newcomers.Take(6).Select(n => n.Redeem(code)).Append(newcomers[6].Redeem(otherCode)));

            Assert.Equal(6, answers.Count(a => a.Error() is null));
            Assert.Equal("{\"promoCode\":\"ALREADY_REDEEMED\"}", Assert.Single(answers, a => a.Error() is not null).Error());
            // The split depends on the race: 6 and 0 if the first newcomer's request on the
            // friend's code wins, 5 and 1 if the other one does. With no invite the other player's
            // list is absent, hence the fallback to 0; the friend has at least five either way.
            var invites = (await friend.OwnData())["invitesAccepted"]!.AsArray().Count + ((await other.OwnData())["invitesAccepted"]?.AsArray().Count ?? 0);
            Assert.Equal(6, invites);
        }
        finally
        {
            // The clients sit in a list and not in await using variables, so they are closed here
            // even when an assertion throws.
            foreach (var n in newcomers) await n.DisposeAsync();
        }
    }

    /// <summary>
    /// Pairs a message's code with its powerUp, which is null when the message has no data or no
    /// such field, so one assertion compares both.
    /// </summary>
    private static async Task<(string, string?)> Code(WireClient client)
    {
        var (code, data) = await client.NextScript();
        return (code, (string?)data?["powerUp"]);
    }
}
