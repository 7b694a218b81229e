using GameSparksKovel;
using Velmora.Client.Game;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using RemoteConfig = Velmora.Client.Backend.Config;

namespace Velmora.Client.SignIn;

/// <summary>
/// The sign-in screen: the fields the build's strategy asks for, the privacy notice before the
/// first sign-in, a connecting indicator until the backend is there, and the hand-over to the hub
/// once the connection is signed in (after a sign-in here, or by the stored token on its own).
/// A player signs in with the keyboard alone: the first field has the focus whenever the button
/// appears, and Enter in the last field presses the button.
/// </summary>
public sealed partial class RegistrationActivity : IHUD
{
    public const string PrivacySeenKey = "privacy_seen";
    public const string CameFromLogoutKey = "cameFromLogout";

    /// <summary>Seconds a sign-in press blocks the next one (real time).</summary>
    public const float GoButtonBlockTime = 5;

    public static RegistrationActivity? instance => ClientSession.Current.registrationActivity;

    public ILoginStrategy loginStrategy = null!;
    public InputField firstField = null!, secondField = null!;
    public Label firstFieldPlaceholder = null!, secondFieldPlaceholder = null!;
    public Button loginButton = null!, oidcLoginButton = null!;

    /// <summary>The one of the two buttons this build signs in with.</summary>
    public Button currentLoginButton = null!;

    public Node activityIndicatorConnecting = null!;

    /// <summary>While any of these is on, a signed-in connection does not start the game.</summary>
    public readonly List<Node> screensThatBlocksInitializeGame = [];

    /// <summary>Real seconds during which a sign-in press is ignored.</summary>
    public float blockGoButtonTimer;

    /// <summary>True once the game was started in this run (or a deployment says the player came from a logout).</summary>
    public bool didAlreadyLogin;

    /// <summary>Set once the hub was opened, so the splash's hand-over does not bring this screen back.</summary>
    public bool shouldGoToHubAfterSplash;

    /// <summary>The player whose game this session started and handed over to the hub; null before that.</summary>
    private string? startedFor;

    private ClientSession session = null!;
    private ISignInLink link = null!;
    private Promise? initializing;
    private bool focusWanted;
    private OIDCLogin? oidc;

    private static void Log(string line) => ClientSession.Current.Platform.Log.Info(line);

    protected override void OnCreate()
    {
        firstField = Node.Require(FirstFieldName).RequireComponent<InputField>();
        secondField = Node.Require(SecondFieldName).RequireComponent<InputField>();
        firstFieldPlaceholder = firstField.Placeholder!;
        secondFieldPlaceholder = secondField.Placeholder!;
        loginButton = Node.Require(LoginButtonName).RequireComponent<Button>();
        oidcLoginButton = Node.Require(OidcLoginButtonName).RequireComponent<Button>();
        activityIndicatorConnecting = Node.Require(ConnectingName);

        session = ClientSession.Current;
        session.registrationActivity = this;
        base.OnCreate();

        AlertDispatcher.HoldAlerts(false);
        didAlreadyLogin = session.Platform.Preferences.GetInt(CameFromLogoutKey, 0) == 1;

        link = session.SignInLink;
        link.Established += HandleConnectedToBackend;
        link.Authenticated = OnAuthenticated;

        loginButton.Clicked += CredentialsEntered;
        oidcLoginButton.Clicked += CredentialsEntered;
        // Enter in a field walks to the next one; in the last one shown it presses the button
        firstField.Submitted += _ => { if (!secondField.Node.ActiveSelf) CredentialsEntered(); };
        secondField.Submitted += _ => CredentialsEntered();

        UseStrategy(RemoteConfig.instance.GetLoginStrategyObject());
    }

    /// <summary>
    /// Makes <paramref name="strategy"/> the one the fields feed: the fields it asks for with its
    /// prompts, and its button (the provider's for a build without fields), hidden until the
    /// backend is there.
    /// </summary>
    public void UseStrategy(ILoginStrategy strategy)
    {
        loginStrategy = strategy;
        if (strategy is LoginByOIDC && oidc is null)
        {
            oidc = OIDCLogin.instance;
            oidc.signInFailed += ProviderSignInFailed;
        }
        currentLoginButton = strategy is LoginByOIDC ? oidcLoginButton : loginButton;
        loginButton.Node.SetActive(false);
        oidcLoginButton.Node.SetActive(false);
        firstField.Node.SetActive(strategy.HasFirstInput());
        secondField.Node.SetActive(strategy.HasSecondInput());
        secondField.ContentType = strategy is LoginByCodeAndUsername ? InputContentType.Standard : InputContentType.Password;
        strategy.GetFirstPrompt().Done(text => firstFieldPlaceholder.Text = text, _ => { });
        strategy.GetSecondPrompt().Done(text => secondFieldPlaceholder.Text = text, _ => { });
        OfferSignInWhenReady();
    }

    protected override void OnEnable() => OfferSignInWhenReady();

    // the button once the backend is there (at once for a player who came from a logout), else the spinner
    private void OfferSignInWhenReady()
    {
        if (didAlreadyLogin || ButtonMayShow) ShowLoginButton();
        else HideLoginButton();
    }

    protected override void OnUpdate()
    {
        if (blockGoButtonTimer > 0) blockGoButtonTimer = Math.Max(0, blockGoButtonTimer - RealDeltaTime);
        // the focus goes on in the frame after the button appeared: while the page is being switched
        // on, its fields are not running yet and could not take it
        if (!focusWanted) return;
        focusWanted = false;
        Stage.Input.Focus(firstField.Node.ActiveSelf ? firstField.Node : currentLoginButton.Node);
    }

    protected override void OnDestroy()
    {
        link.Established -= HandleConnectedToBackend;
        if (oidc is not null) oidc.signInFailed -= ProviderSignInFailed;
        if (session.registrationActivity == this) session.registrationActivity = null;
    }

    // the backend is there and nobody is signed in yet
    private bool ButtonMayShow => link.IsAvailable && !link.IsAuthenticated;

    /// <summary>Offers the sign-in: the button instead of the connecting indicator, the focus in the first field.</summary>
    public void ShowLoginButton()
    {
        currentLoginButton.Node.SetActive(true);
        activityIndicatorConnecting.SetActive(false);
        focusWanted = true;
    }

    /// <summary>The connecting indicator instead of the button.</summary>
    public void HideLoginButton()
    {
        currentLoginButton.Node.SetActive(false);
        activityIndicatorConnecting.SetActive(true);
    }

    /// <summary>The connection came up: offer the sign-in unless the connection is signed in already.</summary>
    public void HandleConnectedToBackend()
    {
        if (!link.IsAuthenticated) ShowLoginButton();
    }

    /// <summary>A sign-in button was pressed (or Enter in the last field).</summary>
    public void CredentialsEntered()
    {
        if (blockGoButtonTimer > 0) return;
        HideLoginButton();
        if (!ShowPrivacyPopupIfNeeded()) return;
        Log("CredentialsEntered");
        if (!loginStrategy.HasFirstInput())
        {
            SignInAtProvider();
            return;
        }
        LoginInput.Feed(loginStrategy, firstField.Text, secondField.Text);
        // this strategy's name is its own field; the chosen name is what the first field asks for
        if (loginStrategy is LoginByCodeAndUsername) loginStrategy.SetDisplayName(firstField.Text.Trim());
        blockGoButtonTimer = GoButtonBlockTime;
        ProcessCredentials();
    }

    /// <summary>
    /// Before the first sign-in on this device, the privacy notice (when this language has one):
    /// its Yes goes on with what the fields hold, its No offers the button again. True: go on now.
    /// </summary>
    public bool ShowPrivacyPopupIfNeeded()
    {
        var preferences = session.Platform.Preferences;
        if (preferences.GetInt(PrivacySeenKey, 0) == 1) return true;
        var title = LocalizationStrings.privacy_title.Value();
        if (title.Length == 0 || LocalizationStrings.privacy_link.Value().Length == 0) return true;
        AlertDispatcher.DispatchAlert(title, LocalizationStrings.privacy_message.Value(), AlertKind.Privacy, false, () =>
        {
            preferences.SetInt(PrivacySeenKey, 1);
            preferences.Save();
            CredentialsEntered();
        }, ShowLoginButton);
        return false;
    }

    /// <summary>Runs the strategy; a failure (whose alert the strategy raised) offers the button again at once.</summary>
    public void ProcessCredentials()
    {
        loginStrategy.ProcessCredentials().Done(() =>
        {
            var preferences = session.Platform.Preferences;
            preferences.SetInt(Connection.WasLoggedKey, 1);
            preferences.Save();
        }, _ =>
        {
            ShowLoginButton();
            blockGoButtonTimer = 0;
        });
    }

    private void SignInAtProvider() => OIDCLogin.instance.Perform(identity =>
    {
        LoginInput.Feed(loginStrategy, identity);
        ProcessCredentials();
    });

    // a provider sign-in that ended without an identity offers the button again
    private void ProviderSignInFailed()
    {
        if (loginStrategy is LoginByOIDC) ShowLoginButton();
    }

    // The connection is signed in: start the game unless a screen that must come first is up.
    // The same player signed in again (the stored token after a dropped connection) gets the
    // start-up's fresh data, but stays where they are: mid-battle, on a recap, in a popup.
    private void OnAuthenticated()
    {
        if (screensThatBlocksInitializeGame.Any(s => s.ActiveInHierarchy)) return;
        // a registration and the sign-in after it both report a signed-in connection: one start-up
        if (initializing is { IsPending: true }) return;
        var reconnected = startedFor is not null && startedFor == link.PlayerId;
        InitializeGame().Done(() =>
        {
            if (reconnected)
            {
                Log("Signed in again: the game goes on where it is");
                RebuildLeaderboards();
                return;
            }
            GoToHub();
        }, e =>
        {
            session.Platform.Log.Error("InitializeGame: " + e.Message);
            // nothing retries the start-up: the player may sign in again
            ShowLoginButton();
            blockGoButtonTimer = 0;
        });
    }

    /// <summary>Runs the game controller's start-up; resolves when it succeeded.</summary>
    public Promise InitializeGame()
    {
        didAlreadyLogin = true;
        var started = link.InitializeGame();
        initializing = started;
        return started;
    }

    /// <summary>Slides the hub in over this screen and shows its match overview.</summary>
    public void GoToHub()
    {
        Log("Go to hub");
        startedFor = link.PlayerId;
        RebuildLeaderboards();
        SoundManager.instance.PlayWelcomeSound();
        SoundManager.instance.SetMainMusicTrack();
        if (MainMenuScreen.instance is { } hub)
        {
            hub.AnimationTurnOnScreen(() =>
            {
                TurnOffScreen();
                blockGoButtonTimer = 0;
            });
            hub.TurnOnScreen(NavigationBar.MatchOverviewPage);
            hub.LoadScriptUserScriptData();
        }
        else session.Platform.Log.Warning("Go to hub: no hub screen is built");
        firstField.Text = "";
        secondField.Text = "";
        shouldGoToHubAfterSplash = true;
    }

    // the start-up has just read the boards' configurations: each sign-in builds their pages afresh
    private static void RebuildLeaderboards() => HUBLeaderboardFragment.instance?.GetAllEntries();
}
