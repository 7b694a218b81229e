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
/// an older client made still has the shared <see cref="LoginSettings.DefaultAccountPassword"/>: that
/// signs it in once, and the account is moved to the secret at once, after which the shared password
/// no longer opens it.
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
        && extraData?.ContainsKey(LoginByOIDC.IdTokenKey) != true;

    /// <summary>Registers the name with the secret (made now, when the profile has none yet).</summary>
    public static Promise Register(string userName, IReadOnlyDictionary<string, object>? extraData)
    {
        var secrets = DeviceSecret.OfProfile();
        return Account.Create(userName, secrets.GetOrCreate(), extraData).Then(secrets.MarkInUse);
    }

    /// <summary>
    /// Signs in with the secret or the shared password, and moves an account that the shared one opened
    /// to the secret. Each wrong password counts against the name and the address at the service, so the
    /// likelier one goes first: the secret once it has opened an account, the shared one before (a profile
    /// that an older client signed in). Both are tried, so that a move whose answer was lost, or another
    /// older account of the same profile, still signs in.
    /// </summary>
    public static Promise Login(string userName, IReadOnlyDictionary<string, object>? extraData)
    {
        var secrets = DeviceSecret.OfProfile();
        var secret = secrets.GetOrCreate();
        var shared = LoginSettings.DefaultAccountPassword;
        Promise BySecret() => Account.Login(userName, secret, extraData).Then(secrets.MarkInUse);
        Promise ByShared() => Account.Login(userName, shared, extraData).Then(() => MoveTo(secrets, shared, secret));

        if (shared.Length == 0) return BySecret();
        return secrets.InUse ? OrElse(BySecret, ByShared) : OrElse(ByShared, BySecret);
    }

    /// <summary>The first sign-in, or the second when the service said the first one's password is wrong; a failure of the second is the answer.</summary>
    private static Promise OrElse(Func<Promise> first, Func<Promise> second)
    {
        var result = new Promise();
        first().Done(result.Resolve, refused =>
        {
            if (IsWrongPassword(refused)) second().Done(result.Resolve, result.Reject);
            else result.Reject(refused);
        });
        return result;
    }

    private static bool IsWrongPassword(Exception e) =>
        e is BackendRequestException { Errors: var errors } && errors.GetValueOrDefault(ErrorFields.Details) == ErrorCodes.Unrecognised;

    /// <summary>
    /// The password change to the secret. The player is signed in either way: should the change fail,
    /// the account stays on the shared password and moves at its next sign-in.
    /// </summary>
    private static Promise MoveTo(DeviceSecret secrets, string shared, string secret)
    {
        var moved = new Promise();
        ServerManager.Adapter.connection.Send(new ChangeUserDetailsRequest { OldPassword = shared, NewPassword = secret }).Done(
            _ =>
            {
                secrets.MarkInUse();
                moved.Resolve();
            },
            e =>
            {
                ClientPlatform.Current.Log.Warning("Sign-in: the account keeps the shared password until its next sign-in; moving it failed: " + e.Message);
                moved.Resolve();
            });
        return moved;
    }
}
