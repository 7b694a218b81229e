/*
 * Redeems invite codes by sending the promo-code event from a seated player's client, then
 * compares both players' script data before and after. Unlocked and Names read the client's local
 * copy, so the tests reload the reward keys before they look at what the service stored. Redeem
 * returns an unsettled promise, which lets the caller expect either an answer or a refusal.
 */
using GameSparksKovel;
using Velmora.Client.Players;
using Velmora.Client.Util;
using Velmora.EndToEnd.Tests.Support;

namespace Velmora.EndToEnd.Tests.Progression;

/// <summary>A new player redeems a friend's invite code, as the promo-code popup sends it.</summary>
public sealed class InviteTests : IAsyncLifetime
{
    /// <summary>
    /// These are the script data keys the tests reload together; a reward kept under another key
    /// would need adding here.
    /// </summary>
    private static readonly string[] RewardKeys = ["unlockedPowerUps", "recentlyUnlockedPowerUps", "invitesAccepted", "usedPromoCode"];

    private Table table = null!;

    public async Task InitializeAsync() => table = await Table.Open();

    public async Task DisposeAsync() => await table.DisposeAsync();

    [Fact]
    public async Task A_code_redeemed_once_rewards_both_players_and_is_refused_again_and_for_ones_own_code()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");
        var code = ada.Do(() => ada.Me.scriptData!.GetString("promoCode"));
        Assert.NotEqual("", code);
        Assert.True(bo.Do(() => bo.Me.CanClaimInviteCode));
        // Taken before redeeming, because the gain is later worked out as the difference between
        // the two lists.
        var adaBefore = Unlocked(ada);
        var boBefore = Unlocked(bo);

        var answer = await table.Settle(bo, Redeem(bo, code));

        Assert.Equal((ada.Id, ada.Name), (answer.GetString("playerId"), answer.GetString("displayName")));
        await table.Settle(ada, ada.Do(() => ada.Me.LoadScriptData(RewardKeys)));
        await table.Settle(bo, bo.Do(() => bo.Me.LoadScriptData(RewardKeys)));
        var adaGained = Unlocked(ada).Except(adaBefore).ToList();
        var boGained = Unlocked(bo).Except(boBefore).ToList();
        Assert.Single(adaGained);
        // The answer names the power-up Bo gained; Ada's is only checked to be exactly one, since
        // hers may be a different kind.
        Assert.Equal([answer.GetString("unlockedPowerUp")], boGained);
        Assert.Equal(boGained, Names(bo, "recentlyUnlockedPowerUps"));
        Assert.Equal(adaGained, Names(ada, "recentlyUnlockedPowerUps"));
        var invite = Assert.Single(ada.Do(() => ada.Me.scriptData!.GetField("invitesAccepted")!.Elements));
        // The default of true makes a missing "seen" fail as well, so the invite must say false
        // explicitly.
        Assert.Equal((bo.Id, false), (invite.GetString("playerId"), invite.GetBool("seen", true)));
        Assert.False(bo.Do(() => bo.Me.CanClaimInviteCode));

        // the inviter hears of it at once
        await table.Until(() => ada.Log.Warnings.Any(w => w.Contains("hasAcceptedInvite", StringComparison.Ordinal)), "Ada's invite notice");

        var again = await table.Rejection(bo, Redeem(bo, code));
        Assert.Equal("""{"promoCode":"ALREADY_REDEEMED"}""", again.Message);
        // Carl has redeemed nothing yet, so his refusal comes from the code being his own and not
        // from an earlier redemption.
        var carl = await table.SeatPlayer("carl");
        var own = await table.Rejection(carl, Redeem(carl, carl.Do(() => carl.Me.scriptData!.GetString("promoCode"))));
        Assert.Equal("""{"promoCode":"OWN_CODE"}""", own.Message);
        // the refusals unlocked nothing more
        await table.Settle(ada, ada.Do(() => ada.Me.LoadScriptData(RewardKeys)));
        await table.Settle(bo, bo.Do(() => bo.Me.LoadScriptData(RewardKeys)));
        // Both sides are sorted because order does not matter here, while an extra or repeated
        // unlock still fails.
        Assert.Equal(adaBefore.Concat(adaGained).Order(), Unlocked(ada).Order());
        Assert.Equal(boBefore.Concat(boGained).Order(), Unlocked(bo).Order());
    }

    [Fact]
    public async Task The_last_unlock_notice_seen_blanks_the_list_and_reads_the_unlocked_kinds_back()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");
        var answer = await table.Settle(bo, Redeem(bo, ada.Do(() => ada.Me.scriptData!.GetString("promoCode"))));
        var gained = answer.GetString("unlockedPowerUp");
        await table.Settle(bo, bo.Do(() => bo.Me.LoadScriptData(RewardKeys)));
        Assert.Equal([gained], Names(bo, "recentlyUnlockedPowerUps"));
        // a stale local copy, so that reading the kinds back shows
        bo.Do(() => bo.Me.ChangeScriptData(JsonValue.Object().SetField("unlockedPowerUps", JsonValue.StringArray([])), false));

        // The promise is kept and settled only after the next check, which therefore looks at the
        // local list right after the call, before the test waits for the service's answer.
        var seen = bo.Do(() => PowerupUnlocks.SeenPowerup(PowerUpTypeExt.Parse(gained)!.Value, isLast: true));
        Assert.Equal("", bo.Do(() => bo.Me.scriptData!.GetString("recentlyUnlockedPowerUps")));
        await table.Settle(bo, seen);

        // The local list was emptied above and has not been reloaded by the test, so the kind can
        // only be back because the call itself read it.
        Assert.Contains(gained, Unlocked(bo));
        // A fresh load shows that the service's copy was blanked too, and not just the local one.
        await table.Settle(bo, bo.Do(() => bo.Me.LoadScriptData(RewardKeys)));
        Assert.Empty(Names(bo, "recentlyUnlockedPowerUps"));
        Assert.Contains(gained, Unlocked(bo));
    }

    private static Promise<JsonValue> Redeem(Player player, string code) =>
        player.Do(() => new GameSparksEvent(EventKeys.CheckPromoCode, JsonValue.Object().SetField("promoCode", code)).Send());

    private static List<string> Unlocked(Player player) => Names(player, "unlockedPowerUps");

    /// <summary>
    /// Missing script data or a missing key gives an empty list, so a player with no unlocks needs
    /// no special case.
    /// </summary>
    private static List<string> Names(Player player, string key) =>
        player.Do(() => player.Me.scriptData?.GetField(key)?.AsStringList() ?? []);
}
