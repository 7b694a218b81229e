/*
 * Creates an account from a registration request and signs the session in as it. The provider
 * proof decides whether a password is needed and which of the two registration paths runs. Only a
 * request that yields an account reaches SignIns, which issues the token and ties the session to
 * the player, so a refused registration leaves the session as it was.
 */
using Velmora.Protocol.Accounts;
using Velmora.Server.Accounts.Oidc;
using Velmora.Protocol.Frames;
using Velmora.Server.Settings;
using Velmora.Server.Transport;

namespace Velmora.Server.Accounts;

internal sealed class RegistrationHandler(PlayerAccounts accounts, SignIns signIns, ProviderSignIns providers, AccountSettings settings) : RequestHandler<RegistrationRequest, RegistrationResponse>
{
    /// <summary>Under "DETAILS": the client's network created as many accounts as it may for now (Accounts:MaxNewAccountsPerAddressPerHour).</summary>
    public const string TooManyAccounts = "TOO_MANY_ACCOUNTS";

    public override bool NeedsSignIn => false;

    protected override async ValueTask<RegistrationResponse> Handle(GameSession session, RegistrationRequest request, CancellationToken ct)
    {
        var userName = request.UserName.Trim();
        // The name goes in by ref, so the later steps use whatever text the check leaves in it.
        if (PlayerTexts.Refusal(ref userName, AccountLimits.MaxUserName) is { } badName) return Fail("userName", badName);
        var proof = await providers.Prove(request.ScriptData, userName, ct);
        if (proof.Kind == ProofKind.Refused) return Fail(ProviderSignIns.IdTokenKey, ErrorCodes.Invalid);
        // A claimed proof stands in for the password, which is then not looked at. Otherwise an
        // empty or overlong one fails before the settings are asked.
        if (!proof.Claimed && (request.Password.Length is 0 or > AccountLimits.MaxPassword || settings.Refuses(request.Password)))
            return Fail("password", ErrorCodes.Invalid);
        // The fallback must still meet the display name's own limit, so a valid user name can be
        // refused here under "displayName".
        var displayName = string.IsNullOrWhiteSpace(request.DisplayName) ? userName : request.DisplayName.Trim();
        if (PlayerTexts.Refusal(ref displayName, AccountLimits.MaxDisplayName) is { } badDisplayName) return Fail("displayName", badDisplayName);

        var registered = proof.Claimed
            ? await accounts.RegisterWithProvider(userName, displayName, ProviderSignIns.Mark(proof.Identity?.Issuer), session.RemoteAddress, ct)
            : await accounts.Register(userName, displayName, request.Password, session.RemoteAddress, ct);
        // Tested before the account, because any other result without one is answered as a taken
        // name.
        if (registered.Refusal == NewAccountRefusal.TooMany) return Fail(ErrorFields.Details, TooManyAccounts);
        if (registered.Account is not { } account) return Fail(ErrorFields.UserName, ErrorCodes.Taken);
        var token = await signIns.SignIn(session, account, ct);
        return new RegistrationResponse
        {
            AuthToken = token, UserId = account.Id, DisplayName = account.DisplayName, NewPlayer = true, ScriptData = registered.Data,
        };
    }
}
