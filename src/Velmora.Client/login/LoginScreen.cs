/*
 * Builds a switched-off page with one button that plays the welcome sound; on creation the
 * component hooks that button and registers itself in the client session, and on destruction it
 * takes the registration back.
 */
using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.SignIn;

/// <summary>A minimal page whose one button plays the welcome sound.</summary>
public sealed class LoginScreen : IHUD
{
    public const string NodeName = "LoginScreen";
    public const string ButtonName = "LoginButton";

    /// <summary>
    /// Null once the registered page is destroyed, so callers must check it.
    /// </summary>
    public static LoginScreen? instance => ClientSession.Current.loginScreen;

    /// <summary>The page, built switched off: the splash's art, the emblem and the button.</summary>
    public static Node Build(ScreenContext context)
    {
        var page = context.Ui.Screen(NodeName,
            SignInArt.Background(context, SignInArt.SplashBackground, Palette.B3, context.Art.Palette.playerSecondaryColor),
            SignInArt.Emblem(context, 620).AnchorTop(260),
            SignInArt.PrimaryButton(context, ButtonName, new Vector2(620, 164)).Keyed(LocalizationStrings.button_ok, "Text").AnchorBottom(360));
        context.Ui.FocusScope(page);
        return page.With<LoginScreen>().Inactive();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // The button is looked up by the name Build gave it, so both must keep using the same
        // constant.
        Node.Require(ButtonName).RequireComponent<Button>().Clicked += OnLogin;
        ClientSession.Current.loginScreen = this;
    }

    protected override void OnDestroy()
    {
        // Clears the slot only while it still holds this page: if a second page has registered
        // since, destroying the first leaves the second in place.
        if (ClientSession.Active is { } session && session.loginScreen == this) session.loginScreen = null;
    }

    public void OnLogin() => SoundManager.instance.PlayWelcomeSound();
}
