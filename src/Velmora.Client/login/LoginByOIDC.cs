namespace Velmora.Client.SignIn;

/// <summary>
/// Signs in through an OpenID Connect provider: the subject is the user name and the ID token
/// travels as "idToken" with both the registration and the sign-in. No field is typed.
/// </summary>
public class LoginByOIDC : RegisterOrLogin
{
    public const string IdTokenKey = "idToken";

    public override bool HasFirstInput() => false;
}
