/*
 * Checks the player object: its script data, identity and per-player game data. The asynchronous
 * tests sign in against the service fixture and let the client harness settle each request, while
 * the others work on local objects alone. Script data is changed locally first and sent
 * afterwards, so the tests look at the local copy and the stored one separately.
 */
using GameSparksKovel;
using Velmora.Client.Tests.Support;
using Velmora.Client.Util;
using Account = GameSparksKovel.Extendable.User;
using User = Velmora.Client.Players.User;

namespace Velmora.Client.Tests.Players;

[Collection(ClientSingletons.Name)]
public sealed class UserTests(ServiceFixture service)
{
    [Fact]
    public async Task Written_script_data_changes_at_once_and_comes_back_from_the_service()
    {
        using var client = await service.SignedIn();
        var me = ServerManager.currentUser;

        var writing = me.SetScriptData("playerLevel", 3);
        // Read before the request is settled, so the value can only come from the local change.
        Assert.Equal(3, me.scriptData!.GetInt("playerLevel"));
        await client.Settle(writing);

        // Clearing the local copy first ensures that the 3 read below was loaded from the service.
        me.ResetScriptData();
        await client.Settle(me.LoadScriptData(["playerLevel"]));
        Assert.Equal("""{"playerLevel":3}""", me.scriptData!.ToString());
    }

    [Fact]
    public async Task A_refused_write_keeps_the_local_change()
    {
        using var client = await service.SignedIn();
        var me = ServerManager.currentUser;

        var error = await client.Rejection(me.SetScriptData(JsonValue.Parse("""{"rankingScore":999}""")));

        Assert.NotEmpty(error.Message);
        // The refusal is reported through the failed task only; the local value is not rolled back
        // and differs from the service until it is loaded again.
        Assert.Equal(999, me.scriptData!.GetInt("rankingScore"));
    }

    [Fact]
    public async Task A_new_player_counts_as_recently_created_and_one_without_a_first_login_does_not()
    {
        using var client = await service.SignedIn();
        var me = await client.Settle(Account.LoadCurrent());

        Assert.True(me.IsRecentlyCreated);
        Assert.False(new User().IsRecentlyCreated);
    }

    [Fact]
    public void Loading_lays_the_keys_over_the_local_copy_without_merging_deeply()
    {
        var user = new User { scriptData = JsonValue.Parse("""{"a":1,"o":{"x":1,"y":2}}""") };
        var fired = new List<string>();
        user.scriptDataChanged = data => fired.Add(data.ToString());

        // Replacement works on top-level keys: "o" is swapped as a whole and loses its y, "a" is
        // untouched, and "b" is added.
        user.ChangeScriptData(JsonValue.Parse("""{"o":{"x":5},"b":true}"""), fire: true);

        Assert.Equal("""{"a":1,"o":{"x":5},"b":true}""", user.scriptData.ToString());
        // The callback receives just the incoming keys, not the merged result.
        Assert.Equal(["""{"o":{"x":5},"b":true}"""], fired);
    }

    [Fact]
    public void A_player_without_script_data_has_no_avatar_id_and_players_are_equal_by_id()
    {
        var user = new User { userId = "u1", displayName = "Ada" };
        // Two methods differ only in the case of their first letter: this one reports a missing id
        // as null, the other never hands back null here.
        Assert.Null(user.avatarFileId());
        Assert.Equal("", user.AvatarFileId());

        var renamed = user.Copy();
        renamed.displayName = "Ada L.";
        // Equality and hash code ignore the display name, so a renamed copy still finds the same
        // entry in a hashed collection.
        Assert.Equal(user, renamed);
        Assert.Equal(user.GetHashCode(), renamed.GetHashCode());
        Assert.NotEqual(user, new User { userId = "u2", displayName = "Ada" });
    }

    /// <summary>
    /// The match is exact and case-sensitive, so neither a capitalised spelling nor the next number
    /// qualifies.
    /// </summary>
    [Theory]
    [InlineData("shop_inspector_1", true)]
    [InlineData("shop_inspector_2", true)]
    [InlineData("Shop_Inspector_1", false)]
    [InlineData("shop_inspector_3", false)]
    public void Only_the_two_review_names_themselves_are_review_accounts(string name, bool reviewer) =>
        Assert.Equal(reviewer, Account.isAppleReviewer(name));

    [Fact]
    public void Game_data_is_one_entry_per_player_until_reset()
    {
        using var client = new ClientHarness();
        var user = new User { userId = "u-7" };

        var data = user.GetGameData();
        data.leaderboardPosition = 4;
        // The data is found by user id and not by object, so a second User with the same id shares
        // it.
        Assert.Same(data, new User { userId = "u-7" }.GetGameData());

        data.Reset();
        // Reset drops the stored entry, so a reference kept from before no longer leads to the
        // player's current data and must be fetched again.
        Assert.NotSame(data, user.GetGameData());
        Assert.Equal(0, user.GetGameData().leaderboardPosition);
    }
}
