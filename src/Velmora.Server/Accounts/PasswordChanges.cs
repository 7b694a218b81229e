using Microsoft.Extensions.Logging;
using Velmora.Protocol.Frames;
using Velmora.Server.Accounts.Oidc;
using Velmora.Server.Settings;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Accounts;

/// <summary>What a password change came to: the session's new token, or the field and code it was refused with.</summary>
public readonly record struct PasswordChange(string? Token, string? Field = null, string? Code = null)
{
    public bool Refused => Field is not null;

    public static PasswordChange Refuse(string field, string code) => new(null, field, code);
}

/// <summary>
/// The signed-in player's own password change. It asks for the current password (a session left
/// open is not enough to take the account), counted against the sign-in throttle like a sign-in,
/// and ends every other sign-in of the account: whoever signed in with the old password loses the
/// account with it. The change and the new token commit together.
/// </summary>
public sealed class PasswordChanges(IStore store, PasswordHashing passwords, LoginThrottle throttle, TokenService tokens, SignIns signIns,
    AccountSettings settings, TimeProvider time, ILogger<PasswordChanges> logger)
{
    public const string NewPasswordField = "newPassword";
    public const string OldPasswordField = "oldPassword";

    public async Task<PasswordChange> Change(GameSession session, string? oldPassword, string newPassword, CancellationToken ct)
    {
        if (newPassword.Length is 0 or > AccountLimits.MaxPassword || settings.Refuses(newPassword))
            return PasswordChange.Refuse(NewPasswordField, ErrorCodes.Invalid);
        if (oldPassword is null) return PasswordChange.Refuse(OldPasswordField, ErrorCodes.Required);
        if (await store.Accounts.FindById(session.Player!.Id, ct) is not { } account)
            return PasswordChange.Refuse(ErrorFields.Authentication, ErrorCodes.NotAuthorized);

        if (await throttle.Begin(IAccountStore.UserNameKey(account.UserName ?? account.Id), session.RemoteAddress, ct) is not { } attempt)
            return PasswordChange.Refuse(ErrorFields.Details, ErrorCodes.Locked);
        // identity-provider and device accounts have no password to change
        var hash = ProviderSignIns.IsProviderAccount(account) ? null : account.PasswordHash;
        if (!passwords.Verify(hash, oldPassword).Matches || settings.Refuses(oldPassword))
        {
            logger.LogInformation("failed password change from {Address}", session.RemoteAddress);
            return PasswordChange.Refuse(ErrorFields.Details, ErrorCodes.Unrecognised);
        }
        await throttle.Succeeded(attempt, ct);

        var newHash = passwords.Hash(newPassword);
        var token = await store.InTransaction(async (scope, t) =>
        {
            await scope.Accounts.UpdatePasswordHash(account.Id, newHash, t);
            await tokens.RevokeAll(scope, account.Id, t);
            return await tokens.Issue(scope, account.Id, t);
        }, ct);
        signIns.Hold(session, account, token);
        // after this session holds its new token: every node then signs out the sessions of the revoked ones
        await TokenRevocations.Announce(store, time.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        return new PasswordChange(token);
    }
}
