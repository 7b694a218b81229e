using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Accounts;

/// <summary>Signs a session in as an account: a new token, and the session known under the player.</summary>
public sealed class SignIns(TokenService tokens, SessionRegistry sessions)
{
    public async Task<string> SignIn(GameSession session, AccountRecord account, CancellationToken ct)
    {
        var token = await tokens.Issue(account.Id, ct);
        sessions.SignIn(session, new Player(account.Id, account.DisplayName));
        return token;
    }

    /// <summary>Signs the session in without a new token (a resume with the client's own).</summary>
    public void Resume(GameSession session, AccountRecord account) =>
        sessions.SignIn(session, new Player(account.Id, account.DisplayName));

    public void SignOut(GameSession session) => sessions.SignIn(session, null);
}
