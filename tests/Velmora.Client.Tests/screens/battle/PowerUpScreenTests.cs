using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;

namespace Velmora.Client.Tests.BattleScreens;

public sealed class PowerUpScreenTests : IDisposable
{
    private readonly BattleStage stage = new(QuestionPageStandIn.Layout, PowerUpScreen.Layout);

    public void Dispose() => stage.Dispose();

    private PowerUpScreen Overlay => stage.Session.PowerUpScreen!;
    private QuestionPageStandIn Page => stage.Game.Find<QuestionPageStandIn>(QuestionPageStandIn.NodeName);

    [Fact]
    public void An_opponents_flip_is_announced_on_its_own_background_and_handed_to_the_page_after_about_two_seconds()
    {
        Overlay.Show(PowerUpType.Flip, usedPowerup: false);
        stage.Game.Frame();

        Assert.True(Overlay.Node.ActiveSelf);
        Assert.Equal(PowerUpScreen.OpponentBackground, Overlay.BackgroundImage.fileName);
        Assert.Equal("POWER_UP_SYSTEM_FLIP", Overlay.titleText.Text);
        stage.Game.Advance(1.0);
        Assert.False(Overlay.Covers);
        stage.Game.Advance(0.9);
        Assert.Empty(Page.Applied);
        // Counted after the first frame, 1.0 + 0.9 s leaves Applied empty and the last 0.1 s fills
        // it.
        stage.Game.Advance(0.1);
        Assert.Equal([(PowerUpType.Flip, false)], Page.Applied);
        Assert.False(Overlay.Node.ActiveSelf);
    }

    [Fact]
    public void An_opponents_flash_covers_the_page_in_white_for_the_extra_time()
    {
        Overlay.Show(PowerUpType.Flash, usedPowerup: false);
        stage.Game.Advance(2.5);
        Assert.True(Overlay.Covers);
        // 2.5 + 1.4 = 3.9 s and still covered; the hand-over comes by 4.4 s, against about 2 s
        // without the cover.
        stage.Game.Advance(1.4);
        Assert.True(Overlay.Covers);
        Assert.Empty(Page.Applied);

        stage.Game.Advance(0.5);
        Assert.Equal([(PowerUpType.Flash, false)], Page.Applied);
        Assert.False(Overlay.Covers);
    }

    [Fact]
    public void The_players_own_flash_is_only_announced()
    {
        Overlay.Show(PowerUpType.Flash, usedPowerup: true);
        stage.Game.Advance(1.0);
        Assert.False(Overlay.Covers);
        stage.Game.Advance(1.0);
        Assert.Equal([(PowerUpType.Flash, true)], Page.Applied);
    }
}
