using Velmora.Protocol.Accounts;
using Velmora.Server.Accounts.Oidc;
using Velmora.Protocol.Frames;
using Velmora.Server.Transport;

namespace Velmora.Server.Accounts;

internal sealed class RegistrationHandler(PlayerAccounts accounts, SignIns signIns, ProviderSignIns providers) : RequestHandler<RegistrationRequest, RegistrationResponse>
{
    public override bool NeedsSignIn => false;

    protected override async ValueTask<RegistrationResponse> Handle(GameSession session, RegistrationRequest request, CancellationToken ct)
    {
        var userName = request.UserName.Trim();
        if (!AccountLimits.IsPlainText(userName, AccountLimits.MaxUserName)) return Fail("userName", ErrorCodes.Invalid);
        var proof = await providers.Prove(request.ScriptData, userName, ct);
        if (proof.Kind == ProofKind.Refused) return Fail(ProviderSignIns.IdTokenKey, ErrorCodes.Invalid);
        if (!proof.Claimed && request.Password.Length is 0 or > AccountLimits.MaxPassword) return Fail("password", ErrorCodes.Invalid);
        var displayName = string.IsNullOrWhiteSpace(request.DisplayName) ? userName : request.DisplayName.Trim();
        if (!AccountLimits.IsPlainText(displayName, AccountLimits.MaxDisplayName)) return Fail("displayName", ErrorCodes.Invalid);

        var registered = proof.Claimed
            ? await accounts.RegisterWithProvider(userName, displayName, ProviderSignIns.Mark(proof.Identity?.Issuer), ct)
            : await accounts.Register(userName, displayName, request.Password, ct);
        if (registered is not { } created)
            return Fail(ErrorFields.UserName, ErrorCodes.Taken);
        var token = await signIns.SignIn(session, created.Account, ct);
        return new RegistrationResponse
        {
            AuthToken = token, UserId = created.Account.Id, DisplayName = created.Account.DisplayName, NewPlayer = true,
            ScriptData = created.Data,
        };
    }
}
