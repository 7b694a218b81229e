using Velmora.Client.Screens.Battle;
using Velmora.Client.Screens.Hub;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;

namespace Velmora.Client;

/// <summary>Every page of the game in drawing order, bottom first; the screen frame's own windows go above them.</summary>
public static class GameScreens
{
    /// <summary>
    /// What a battle is played on: the battle time view and the versus screen that open a round, the topic, the
    /// question pages, the waiting screen, the recap, the shootout, the round review and the victory page, the
    /// score bar over them (no keyboard scope of its own, so the page under it keeps the keys), the power-up
    /// overlay, the power-up popups and the rematch popup.
    /// </summary>
    public static IReadOnlyList<ScreenFactory> Battle { get; } =
    [
        BattleTimeView.Build, OpponentScreen.Build, RoundTopicScreen.Build, QuestionTopicScreen.Build, WaitForOpponentScreen.Build,
        RoundRecapTopicScreen.Build, ShootoutScreen.Build, RoundReviewScreen.Build, VictoryScreen.Build, ScoreBar.Layout, PowerUpScreen.Layout,
        UnlockPowerupPanel.Layout, ClaimPowerUpPopup.Layout, RematchPopup.Build, QuestionReportPopup.Layout,
    ];

    /// <summary>The hub at the bottom with its popups, tutorial, settings page and question suggestion, the battle over it, the sign-in pages (which slide away) over both, and the power-up flash on top.</summary>
    public static IReadOnlyList<ScreenFactory> All { get; } = [MainMenuScreen.Build, .. HubPopups.Factories, Settings.SettingsScreen.Layout, Screens.Hub.Profile.QuestionSubmitPopup.Layout, .. Battle, .. LoginScreens.Factories, ScreenFlash.Layout];
}
