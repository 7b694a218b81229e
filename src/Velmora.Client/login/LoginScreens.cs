using Velmora.Client.Ui;

namespace Velmora.Client.SignIn;

/// <summary>The sign-in pages for the screen manager, in drawing order (bottom first).</summary>
public static class LoginScreens
{
    /// <summary>
    /// The sign-in screen, the login page, the splash over them (its fade-out uncovers the sign-in
    /// screen) and the agreement popup over all three. The hub and the other pages go before these,
    /// the frame's own windows (alerts) come after them.
    /// </summary>
    public static IReadOnlyList<ScreenFactory> Factories { get; } =
        [RegistrationActivity.Build, LoginScreen.Build, Splash.Build, AgreementPopup.Build];
}
