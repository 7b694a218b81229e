using Velmora.Client.SignIn;

namespace Velmora.Client;

// The sign-in screens of one client and what they reach outside the screen tree.
public sealed partial class ClientSession
{
    // the screens' instance names
    internal Splash? splash;
    internal RegistrationActivity? registrationActivity;
    internal AgreementPopup? agreementPopup;
    internal LoginScreen? loginScreen;

    private ISignInLink? signInLink;

    /// <summary>The backend link as the sign-in screen hears it; the real connection and controller unless a test gives another.</summary>
    public ISignInLink SignInLink
    {
        get => signInLink ??= new BackendSignInLink();
        set => signInLink = value;
    }
}
