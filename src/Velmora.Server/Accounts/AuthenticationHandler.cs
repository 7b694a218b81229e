using Microsoft.Extensions.Logging;
using Velmora.Protocol.Accounts;
using Velmora.Protocol.Frames;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Accounts;

internal sealed class AuthenticationHandler(IStore store, PasswordHashing passwords, LoginThrottle throttle, SignIns signIns,
    ILogger<AuthenticationHandler> logger) : RequestHandler<AuthenticationRequest, AuthenticationResponse>
{
    public override bool NeedsSignIn => false;

    protected override async ValueTask<AuthenticationResponse> Handle(GameSession session, AuthenticationRequest request, CancellationToken ct)
    {
        var nameKey = Store.IAccountStore.UserNameKey(request.UserName);
        if (throttle.IsLocked(nameKey, session.RemoteAddress))
            return Fail(ErrorFields.Details, ErrorCodes.Locked);

        var account = nameKey.Length is > 0 and <= AccountLimits.MaxUserName ? await store.Accounts.FindByUserName(nameKey, ct) : null;
        var (matches, needsRehash) = passwords.Verify(account?.PasswordHash, request.Password);
        if (account is null || !matches)
        {
            throttle.RecordFailure(nameKey, session.RemoteAddress);
            logger.LogInformation("failed sign-in for a user name from {Address}", session.RemoteAddress);
            return Fail(ErrorFields.Details, ErrorCodes.Unrecognised);
        }
        throttle.RecordSuccess(nameKey);
        if (needsRehash) await store.Accounts.UpdatePasswordHash(account.Id, passwords.Hash(request.Password), ct);

        var token = await signIns.SignIn(session, account, ct);
        return new AuthenticationResponse { AuthToken = token, UserId = account.Id, DisplayName = account.DisplayName };
    }
}
