using Velmora.Client.Screens.Hub;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;

namespace Velmora.Client;

/// <summary>Every page of the game in drawing order, bottom first; the screen frame's own windows go above them.</summary>
public static class GameScreens
{
    /// <summary>The hub under the sign-in pages, which slide away from over it.</summary>
    public static IReadOnlyList<ScreenFactory> All { get; } = [MainMenuScreen.Build, .. LoginScreens.Factories];
}
