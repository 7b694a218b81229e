using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Scene;
using Timer = Velmora.Client.Ui.Timer;

namespace Velmora.Client.SignIn;

/// <summary>
/// The first page: the game's art while the client starts; it hands over to the sign-in screen
/// after <see cref="IHUD.SPLASH_SCREEN_TIME"/>, unless the hub has already been opened.
/// </summary>
public sealed class Splash : IHUD
{
    public const string NodeName = "Splash";

    private Timer? handOver;

    public static Splash? instance => ClientSession.Current.splash;

    /// <summary>The splash page, built switched on (the screen manager switches it on first anyway).</summary>
    public static Node Build(ScreenContext context)
    {
        var page = context.Ui.Screen(NodeName,
            SignInArt.Background(context, SignInArt.SplashBackground, Palette.B3, context.Art.Palette.playerSecondaryColor),
            SignInArt.Emblem(context, 760).AnchorCenter(0, 120));
        return page.With<Splash>();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        ClientSession.Current.splash = this;
    }

    // Switched on by the screen manager at start; every switch-on hands over once, a switch-off
    // before the wait ends (the manager's start-up pass) cancels that hand-over.
    protected override void OnEnable()
    {
        handOver?.Kill();
        handOver = new Timer(Stage, SPLASH_SCREEN_TIME, HandOver);
    }

    protected override void OnDisable()
    {
        handOver?.Kill();
        handOver = null;
    }

    protected override void OnDestroy()
    {
        if (ClientSession.Active is { } session && session.splash == this) session.splash = null;
    }

    private void HandOver()
    {
        handOver = null;
        if (!Node.ActiveSelf) return;
        if (RegistrationActivity.instance is { shouldGoToHubAfterSplash: false } signIn) signIn.FadeInScreen();
        FadeOutScreen();
    }
}
