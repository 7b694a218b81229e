using Velmora.Client.Util;

namespace Velmora.Client.SignIn;

/// <summary>
/// How a build signs its players in; the sign-in screen asks it which fields to show with which
/// prompts, feeds it what the player typed and calls <see cref="ProcessCredentials"/>, which
/// raises the alerts of a failed attempt itself.
/// </summary>
public interface ILoginStrategy
{
    string GetUserName();
    void SetUserName(string userName);
    string GetDisplayName();
    void SetDisplayName(string displayName);
    string GetPassword();
    void SetPassword(string password);
    Promise<string> GetFirstPrompt();
    Promise<string> GetSecondPrompt();
    bool HasSecondInput();

    /// <summary>False: the player signs in through OpenID Connect instead of typing.</summary>
    bool HasFirstInput();

    /// <summary>Data sent as the request's script data ("idToken", "overrideVerification").</summary>
    void SetExtraData(Dictionary<string, object>? extraData);
    Dictionary<string, object>? GetExtraData();

    /// <summary>Signs in; resolves once the player is authenticated, rejects otherwise.</summary>
    Promise ProcessCredentials();
}
