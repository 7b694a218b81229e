using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Accounts;

/// <summary>Signs a session in as an account: a new token, and the session known under the player.</summary>
public sealed class SignIns(TokenService tokens, SessionRegistry sessions, IStore store)
{
    /// <summary>The operator's revocations, as they reach this node's sessions.</summary>
    public TokenRevocations Revocations { get; } = new(store, sessions);

    public async Task<string> SignIn(GameSession session, AccountRecord account, CancellationToken ct)
    {
        var token = await tokens.Issue(account.Id, ct);
        Hold(session, account, token);
        return token;
    }

    /// <summary>Signs the session in with a token issued already (one that replaced the session's own).</summary>
    public void Hold(GameSession session, AccountRecord account, string token) =>
        sessions.SignIn(session, new Player(account.Id, account.DisplayName) { TokenHash = TokenService.Hash(token) });

    /// <summary>Signs the session in again with the client's own token; null (and nothing changed) when the token signs no one in.</summary>
    public async Task<AccountRecord?> Resume(GameSession session, string? token, CancellationToken ct)
    {
        var checksBefore = Revocations.Checks;
        if (await tokens.Resolve(token, ct) is not { } playerId || await store.Accounts.FindById(playerId, ct) is not { } account) return null;
        var hash = TokenService.Hash(token!);
        sessions.SignIn(session, new Player(account.Id, account.DisplayName) { TokenHash = hash });
        // a revocation check that ran between the token's read and the sign-in did not see this session: look again
        if (Revocations.Checks != checksBefore && await tokens.Resolve(token, ct) is null)
        {
            sessions.SignOutIfToken(session, hash);
            return null;
        }
        return account;
    }

    /// <summary>
    /// Logs the session out: its token is revoked in the store and the revocation announced, so that the token
    /// resumes nothing from now on and every node signs out the other sessions that hold it. The player's other
    /// sign-ins (other devices, other tokens) stay.
    /// </summary>
    public async Task SignOut(GameSession session, long now, CancellationToken ct)
    {
        var hash = session.Player?.TokenHash;
        sessions.SignIn(session, null);
        if (hash is null) return;
        if (await store.Tokens.Revoke(hash, now, ct)) await TokenRevocations.Announce(store, now, ct);
    }
}
