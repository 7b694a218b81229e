using Velmora.Protocol.Accounts;
using Velmora.Protocol.Frames;
using Velmora.Server.Transport;

namespace Velmora.Server.Accounts;

internal sealed class RegistrationHandler(PlayerAccounts accounts, SignIns signIns) : RequestHandler<RegistrationRequest, RegistrationResponse>
{
    public override bool NeedsSignIn => false;

    protected override async ValueTask<RegistrationResponse> Handle(GameSession session, RegistrationRequest request, CancellationToken ct)
    {
        var userName = request.UserName.Trim();
        if (!AccountLimits.IsPlainText(userName, AccountLimits.MaxUserName)) return Fail("userName", ErrorCodes.Invalid);
        if (request.Password.Length is 0 or > AccountLimits.MaxPassword) return Fail("password", ErrorCodes.Invalid);
        var displayName = string.IsNullOrWhiteSpace(request.DisplayName) ? userName : request.DisplayName.Trim();
        if (!AccountLimits.IsPlainText(displayName, AccountLimits.MaxDisplayName)) return Fail("displayName", ErrorCodes.Invalid);

        if (await accounts.Register(userName, displayName, request.Password, ct) is not { } created)
            return Fail(ErrorFields.UserName, ErrorCodes.Taken);
        var token = await signIns.SignIn(session, created.Account, ct);
        return new RegistrationResponse
        {
            AuthToken = token, UserId = created.Account.Id, DisplayName = created.Account.DisplayName, NewPlayer = true,
            ScriptData = created.Data,
        };
    }
}
