/*
 * Signs a player in by user name and password, or by a provider's proof taken from the script
 * data. The throttle opens an attempt first; account, proof and password are then all evaluated
 * before one combined decision. Only an admitted account has its attempt cleared and gets a
 * session token, while an unknown name and a wrong password share one answer.
 */
using Microsoft.Extensions.Logging;
using Velmora.Server.Accounts.Oidc;
using Velmora.Protocol.Accounts;
using Velmora.Protocol.Frames;
using Velmora.Server.Settings;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Accounts;

internal sealed class AuthenticationHandler(IStore store, PasswordHashing passwords, LoginThrottle throttle, SignIns signIns,
    ProviderSignIns providers, AccountSettings settings, ILogger<AuthenticationHandler> logger) : RequestHandler<AuthenticationRequest, AuthenticationResponse>
{
    public override bool NeedsSignIn => false;

    protected override async ValueTask<AuthenticationResponse> Handle(GameSession session, AuthenticationRequest request, CancellationToken ct)
    {
        var nameKey = Store.IAccountStore.UserNameKey(request.UserName);
        // The attempt is already counted as failed when Begin returns it, so later refusals and
        // exceptions need no recording.
        if (await throttle.Begin(nameKey, session.RemoteAddress, ct) is not { } attempt)
            return Fail(ErrorFields.Details, ErrorCodes.Locked);

        // An empty or over-long name skips the store but still goes through password verification,
        // and ends as unrecognised.
        var account = nameKey.Length is > 0 and <= AccountLimits.MaxUserName ? await store.Accounts.FindByUserName(nameKey, ct) : null;
        var proof = await providers.Prove(request.ScriptData, request.UserName, ct);
        // an identity-provider account has no password: it costs the same hash as an unknown name, and fails like a wrong password
        var (matches, needsRehash) = passwords.Verify(ProviderSignIns.IsProviderAccount(account) ? null : account?.PasswordHash, request.Password);
        // the shared password of old clients, once the operator closed it, is as wrong as any other
        matches &= !settings.Refuses(request.Password);
        if (account is null || !await providers.Admits(account, proof, matches, ct))
        {
            logger.LogInformation("failed sign-in for a user name from {Address}", session.RemoteAddress);
            return Fail(ErrorFields.Details, ErrorCodes.Unrecognised);
        }
        // Clears the name's failures, so it must not run before the account is admitted.
        await throttle.Succeeded(attempt, ct);
        if (needsRehash && !proof.Claimed) await store.Accounts.UpdatePasswordHash(account.Id, passwords.Hash(request.Password), ct);

        var token = await signIns.SignIn(session, account, ct);
        return new AuthenticationResponse { AuthToken = token, UserId = account.Id, DisplayName = account.DisplayName };
    }
}
