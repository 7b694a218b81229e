/*
 * Drives the power-up unlock panel and the promo-code popup on one battle stage, moving its clock
 * by hand so that animations reach known moments. xUnit builds a new instance per test, so each
 * test has its own stage, which Dispose releases. The unlock tests call Show directly, then check
 * what the panel displays and when it agrees to close. The claim tests go through typed text and
 * tapped buttons, with PlayerSince setting the player's data first where a code is judged.
 */
using Velmora.Client.Screens.Battle;
using Velmora.Client.Util;
using Velmora.Engine.Input;

namespace Velmora.Client.Tests.BattleScreens;

public sealed class PowerUpPopupTests : IDisposable
{
    private readonly BattleStage stage = new(UnlockPowerupPanel.Layout, ClaimPowerUpPopup.Layout, ScreenFlash.Layout);

    public void Dispose() => stage.Dispose();

    private UnlockPowerupPanel Unlock => stage.Session.UnlockPowerupPanel!;
    private ClaimPowerUpPopup Claim => stage.Session.ClaimPowerUpPopup!;

    [Fact]
    public void An_unlock_is_celebrated_once_and_the_panel_closes_only_when_it_has_played()
    {
        var closed = 0;
        Unlock.Closed += () => closed++;

        Unlock.Show("Freeze", isLast: true);
        stage.Game.Frame();

        Assert.True(Unlock.IsShown);
        Assert.Equal("POWER_UP_SYSTEM_FREEZE POWER_UP_SYSTEM_UNLOCK_PANEL_TEXT", Unlock.TitleText.Text);
        Assert.Equal("power_up_system_unlock_panel_freeze", Unlock.BodyText1.Text);
        Assert.Equal("power_ups_freeze", Unlock.PowerupImage.RequireComponent<Ui.GraphicLoader>().fileName);
        // the unlock was marked seen: the list of notices is blanked
        Assert.Equal("", stage.Me.scriptData!.GetString("recentlyUnlockedPowerUps"));

        stage.Game.Advance(1.7);                   // the pulse: the screen flashes, the icon is out
        Assert.True(stage.Session.ScreenFlash!.Alpha > 0);
        // Show during a running celebration must not replace what is on screen, so the body text
        // still names Freeze.
        Unlock.Show("Flip", isLast: true);        // a second notice waits for this one
        Assert.Equal("power_up_system_unlock_panel_freeze", Unlock.BodyText1.Text);
        // Back is refused until the panel has settled: it stays shown here, and the later count of
        // one close confirms that this call raised no Closed.
        Unlock.OnBack();
        Assert.False(Unlock.IsSettled);
        Assert.True(Unlock.IsShown);

        stage.Game.Advance(5);
        Assert.True(Unlock.IsSettled);
        Assert.Equal(1, Unlock.TitleText.Alpha);
        stage.Game.Key(Key.Enter);                 // the close button has the keyboard once it works
        Assert.Equal(1, closed);
        Assert.False(Unlock.IsShown);
    }

    [Fact]
    public void A_name_that_is_no_power_up_shows_nothing()
    {
        Unlock.Show("Teleport", isLast: true);
        Assert.False(Unlock.IsShown);
    }

    [Theory]
    [InlineData("MINE42", 1, false, "invite_others_you_cant_use_your_code")]          // even for a new player
    [InlineData("FRIEND7", 30, false, "invite_others_promo_invalid_active_player")]
    [InlineData("FRIEND7", 1, true, "invite_others_promo_invalid_already_unlocked")]
    public void A_code_that_cannot_work_is_turned_down_at_once(string code, int hoursSinceFirstLogin, bool usedBefore, string error)
    {
        PlayerSince(hoursSinceFirstLogin, usedBefore);
        Claim.Show();
        stage.Game.Advance(0.5);
        Assert.Equal("invite_others_do_you_have_promo_code", Claim.bodyText.Text);
        Assert.False(Claim.xImage.ActiveSelf);

        stage.Game.Type(code);
        stage.Game.Tap("ClaimPowerUpPopup/Panel/ClaimButton");

        Assert.Equal(error, Claim.bodyText.Text);
        Assert.True(Claim.xImage.ActiveSelf);
        Assert.False(Claim._blocked);
        // No waiting request means the refusal was decided from the player's own data, without
        // asking the service.
        Assert.Equal(0, stage.Session.Platform.Backend.WaitingRequests);
    }

    [Fact]
    public void Cancelling_goes_back_to_the_invite_popup()
    {
        var cancelled = 0;
        Claim.Cancelled += () => cancelled++;
        Claim.Show();
        stage.Game.Advance(0.5);
        stage.Game.Tap("ClaimPowerUpPopup/Panel/CancelButton");
        Assert.False(Claim.IsShown);
        Assert.Equal(1, cancelled);
    }

    private void PlayerSince(int hours, bool usedBefore)
    {
        // Whole hours back from now, in Unix milliseconds: 1 puts the first login 3,600,000 ms
        // ago.
        var firstLogin = DateTimeOffset.UtcNow.AddHours(-hours).ToUnixTimeMilliseconds();
        // The raw string opens with two dollar signs, so single braces are JSON and double braces
        // insert values; the flag is spelled out in lowercase because C# would format a bool as
        // True.
        stage.Me.scriptData = JsonValue.Parse($$"""{"promoCode":"MINE42","firstLoginTimestamp":{{firstLogin}},"usedPromoCode":{{(usedBefore ? "true" : "false")}}}""");
    }
}
