using Velmora.Client.Screens.Battle;
using Velmora.Client.Screens.Hub;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;

namespace Velmora.Client;

/// <summary>Every page of the game in drawing order, bottom first; the screen frame's own windows go above them.</summary>
public static class GameScreens
{
    /// <summary>
    /// What a round is played on: the topic, the question pages, the score bar over them (no keyboard scope of
    /// its own, so the question page keeps the keys), the power-up overlay and the power-up popups.
    /// </summary>
    public static IReadOnlyList<ScreenFactory> Battle { get; } =
        [RoundTopicScreen.Build, QuestionTopicScreen.Build, ScoreBar.Layout, PowerUpScreen.Layout, UnlockPowerupPanel.Layout, ClaimPowerUpPopup.Layout];

    /// <summary>The hub at the bottom with its popups and tutorial, the battle over it, the sign-in pages (which slide away) over both, and the power-up flash on top.</summary>
    public static IReadOnlyList<ScreenFactory> All { get; } = [MainMenuScreen.Build, .. HubPopups.Factories, .. Battle, .. LoginScreens.Factories, ScreenFlash.Layout];
}
