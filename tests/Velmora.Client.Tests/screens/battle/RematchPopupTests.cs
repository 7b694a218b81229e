/*
 * Walks the rematch popup through its states on a battle stage: an offer to the rival, an incoming
 * request, and sending up to the sent page. Each test sets up a battle, opens the popup with
 * StartRematch or RematchRequest, and advances the clock by 2.2 s before it goes on. Log lines and
 * sentRequest show what the popup did beyond its own display.
 */
using Velmora.Client.Screens.Battle;
using Velmora.Client.Tests.Support;
using Velmora.Engine.Input;

namespace Velmora.Client.Tests.BattleScreens;

public sealed class RematchPopupTests : IDisposable
{
    private readonly BattleStage stage = new(VictoryScreen.Build, ScoreBar.Layout, RematchPopup.Build, ScreenFlash.Layout);

    public void Dispose() => stage.Dispose();

    private RematchPopup Popup => RematchPopup.instance!;

    [Theory]
    [InlineData(false, "challenge_others_start_rematch_title")]
    [InlineData(true, "challenge_others_start_challenge_title")]
    public void An_offer_names_the_opponent_and_escape_closes_it_without_sending_anything(bool isStandard, string title)
    {
        stage.Battle();
        Popup.StartRematch(BattleWorld.Rival, isStandard, null);
        stage.Game.Advance(2.2);

        Assert.Equal(RematchPopupState.StartRematch, Popup.state);
        Assert.Equal(title, Popup.startingTitleText.Text);
        // The texts are localization keys here, so the body is key, opponent name, key, joined
        // without spaces.
        Assert.Equal("challenge_others_start_rematch_text1rivalchallenge_others_start_rematch_text2", Popup.startingBodyText.Text);
        // the deep player colour rather than the light B3, which is too faint for a title on the white panel
        Assert.Equal(stage.Session.Palette.playerSecondaryColor, Popup.startingTitleText.Color);

        stage.Game.Key(Key.Escape);
        stage.Game.Advance(0.4);
        Assert.False(Popup.Node.ActiveSelf);
        Assert.Null(Popup.sentRequest);
        Assert.DoesNotContain(stage.Log.Infos, l => l.Contains("Creating Rematch", StringComparison.Ordinal));
    }

    [Fact]
    public void Escape_on_an_incoming_rematch_declines_it()
    {
        var battle = stage.Battle(challenger: "rival");
        Popup.RematchRequest(battle);
        stage.Game.Advance(2.2);
        Assert.Equal("challenge_others_rematch_request_title", Popup.startingTitleText.Text);

        stage.Game.Key(Key.Escape);
        stage.Game.Advance(0.4);

        Assert.False(Popup.Node.ActiveSelf);
        // Letter case is ignored because a C# bool formats as False, with a capital.
        Assert.Contains(stage.Log.Infos, l => l.StartsWith("DeclineChallenge battleIsNull: false", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Sending_goes_on_to_sent_by_its_own_timeline_and_home_runs_what_the_caller_asked()
    {
        stage.Battle();
        var home = 0;
        Popup.StartRematch(BattleWorld.Rival, false, () => home++);
        stage.Game.Advance(2.2);
        // The state is entered directly, without tapping yes, so what follows comes from the
        // popup's own timeline.
        Popup.Refresh(RematchPopupState.SendingRequest);
        Assert.Equal("challenge_others_sending_request_title", Popup.sendingTitleText.Text);

        // 4.0 s in all carry the popup from sending to sent with no further call.
        stage.Game.Advance(0.7 + 2.5 + 0.8);
        Assert.Equal(RematchPopupState.RequestSent, Popup.state);
        Assert.Equal("challenge_others_request_sent_text1rivalchallenge_others_request_sent_text2", Popup.sentBodyText.Text);
        stage.Game.Advance(0.5);
        Assert.True(Popup.sentHomeBtn.Node.ActiveSelf);
        Assert.False(Popup.sentFinishBtn.Node.ActiveSelf);

        // Enter reaches the home button, which runs the callback given to StartRematch once and
        // closes the popup.
        stage.Game.Key(Key.Enter);
        stage.Game.Advance(0.4);
        Assert.Equal(1, home);
        Assert.False(Popup.Node.ActiveSelf);
    }
}
