namespace Velmora.Client.SignIn;

/// <summary>Where a provider sign-in stands in the browser.</summary>
public enum AuthenticationState
{
    /// <summary>The browser shows the provider's logout page, which returns to the game before the sign-in page opens.</summary>
    SigningOut = 0,
    /// <summary>The browser shows the provider's sign-in page.</summary>
    SigningIn = 1,
    SignedIn = 2,
}
