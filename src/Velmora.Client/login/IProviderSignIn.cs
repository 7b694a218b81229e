namespace Velmora.Client.SignIn;

/// <summary>Who the identity provider says signed in: the subject, the name claim and the data sent with the sign-in ("idToken").</summary>
public sealed record ProviderIdentity(string UserName, string DisplayName, Dictionary<string, object> ExtraData);

/// <summary>The identity provider's sign-in as the sign-in screen starts it (the host wires the OpenID Connect sign-in here).</summary>
public interface IProviderSignIn
{
    /// <summary>
    /// Starts a sign-in at the provider; <paramref name="signedIn"/> gets the identity, or
    /// <paramref name="failed"/> runs when the attempt ended without one (so the screen offers its button again).
    /// </summary>
    void Perform(Action<ProviderIdentity> signedIn, Action failed);
}
