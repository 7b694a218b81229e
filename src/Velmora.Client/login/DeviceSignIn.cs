using Velmora.Client.Platform;
using Velmora.Client.Util;
using Velmora.Protocol.Accounts;
using Velmora.Protocol.Frames;
using GameSparksKovel;
using Account = GameSparksKovel.Extendable.User;

namespace Velmora.Client.SignIn;

/// <summary>
/// Signing in by a name or code alone. The password sent is the profile's <see cref="DeviceSecret"/>,
/// so another profile typing the same name is refused as if its password were wrong. An account that
/// an older client made still has the shared <see cref="LoginSettings.DefaultAccountPassword"/>: when
/// the secret is refused, that signs it in once, and the account is moved to the secret at once, after
/// which the shared password no longer opens it.
/// </summary>
internal static class DeviceSignIn
{
    /// <summary>
    /// Whether the secret stands in for <paramref name="password"/>: it is only the shared one (or none
    /// was set), the account is no review account (those keep what they were given, on every reviewer's
    /// device), and no ID token travels (then the identity provider vouches for the subject).
    /// </summary>
    public static bool Applies(string userName, string? password, IReadOnlyDictionary<string, object>? extraData) =>
        (password is null || password == LoginSettings.DefaultAccountPassword)
        && !LoginSettings.IsReviewer(userName)
        && extraData?.ContainsKey(LoginSettings.IdTokenKey) != true;

    /// <summary>The password a registration by name alone is made with.</summary>
    public static string Password() => DeviceSecret.OfProfile().GetOrCreate();

    /// <summary>Signs in with the secret, else (an older account) with the shared password and moves the account to the secret.</summary>
    public static Promise Login(string userName, IReadOnlyDictionary<string, object>? extraData)
    {
        var secret = Password();
        var result = new Promise();
        Account.Login(userName, secret, extraData).Done(result.Resolve, refused =>
        {
            if (!IsWrongPassword(refused) || LoginSettings.DefaultAccountPassword is not { Length: > 0 } shared)
            {
                result.Reject(refused);
                return;
            }
            Account.Login(userName, shared, extraData).Then(() => MoveTo(shared, secret)).Done(result.Resolve, result.Reject);
        });
        return result;
    }

    private static bool IsWrongPassword(Exception e) =>
        e is BackendRequestException { Errors: var errors } && errors.GetValueOrDefault(ErrorFields.Details) == ErrorCodes.Unrecognised;

    /// <summary>
    /// The password change to the secret. The player is signed in either way: should the change fail,
    /// the account stays on the shared password and moves at its next sign-in.
    /// </summary>
    private static Promise MoveTo(string shared, string secret)
    {
        var moved = new Promise();
        ServerManager.Adapter.connection.Send(new ChangeUserDetailsRequest { OldPassword = shared, NewPassword = secret }).Done(
            _ => moved.Resolve(),
            e =>
            {
                ClientPlatform.Current.Log.Warning("Sign-in: the account keeps the shared password until its next sign-in; moving it failed: " + e.Message);
                moved.Resolve();
            });
        return moved;
    }
}
