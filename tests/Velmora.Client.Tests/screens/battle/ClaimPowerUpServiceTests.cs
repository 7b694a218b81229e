/*
 * Runs the redemption of a friend's promo code through the claim popup against the service
 * fixture, first with a code the service refuses and then with a valid one. A first signed-in
 * player supplies the code and a display name, and a second one types it on a headless stage.
 */
using Velmora.Client.Screens.Battle;
using Velmora.Client.Tests.Frame;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Engine.Input;
using Velmora.Engine.Testing;
using Account = GameSparksKovel.Extendable.User;
using User = Velmora.Client.Players.User;

namespace Velmora.Client.Tests.BattleScreens;

[Collection(ClientSingletons.Name)]
public sealed class ClaimPowerUpServiceTests(ServiceFixture service)
{
    [Fact]
    public async Task A_new_player_redeems_a_friends_code_after_a_wrong_one_was_refused()
    {
        // Only these two strings outlive the friend's client, which is disposed before the second
        // player signs in.
        string code, friendName;
        using (var friend = await service.SignedIn())
        {
            var me = await friend.Settle(Account.LoadCurrent());
            code = me.scriptData!.GetString("promoCode");
            friendName = me.displayName!;
        }
        using var client = await service.SignedIn();
        await client.Settle(Account.LoadCurrent());
        using var game = HeadlessGame.Start(stage =>
        {
            client.Session.GameCanvas = stage;
            UIManager.Create(client.Session, stage, new ScreenFrameSetup(new FakeUiBackend(), [ClaimPowerUpPopup.Layout]) { FirstScreen = "" });
        });
        game.Frame();
        var popup = ClaimPowerUpPopup.instance!;
        User? greeted = null;
        popup.Claimed += owner => greeted = owner;

        popup.Show();
        game.Advance(0.5);
        game.Type("NOSUCHCODE");
        game.Key(Key.Enter);
        // Enter blocks the popup until the reply comes, so the unblocking below marks the refusal.
        Assert.True(popup._blocked);
        Assert.Equal("", popup.bodyText.Text);
        await client.Until(() => !popup._blocked, "the refusal");
        Assert.Equal("invite_others_promo_invalid", popup.bodyText.Text);
        Assert.True(popup.xImage.ActiveSelf);

        // The refused popup stays usable: the code is replaced in place and sent with the button
        // this time, not Enter.
        popup.codeField.Text = code;
        game.Tap("ClaimPowerUpPopup/Panel/ClaimButton");
        await client.Until(() => greeted is not null, "the redemption");

        // The Claimed event carries the owner of the code, not the player who redeemed it.
        Assert.Equal(friendName, greeted!.displayName);
        Assert.False(popup.IsShown);
    }
}
