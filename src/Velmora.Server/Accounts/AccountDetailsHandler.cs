/*
 * Answers a signed-in player with their own account record joined to their separately stored
 * player data, both read by the session's player id.
 */
using Velmora.Protocol.Accounts;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Accounts;

internal sealed class AccountDetailsHandler(IStore store) : RequestHandler<AccountDetailsRequest, AccountDetailsResponse>
{
    protected override async ValueTask<AccountDetailsResponse> Handle(GameSession session, AccountDetailsRequest request, CancellationToken ct)
    {
        var player = session.Player!;
        // A missing account here is a broken invariant, so it throws rather than refusing.
        var account = await store.Accounts.FindById(player.Id, ct) ?? throw new InvalidOperationException($"signed-in player {player.Id} has no account");
        // A player with no stored data gets empty script data, not null.
        var data = await store.PlayerData.Get(player.Id, ct);
        return new AccountDetailsResponse
        {
            UserId = account.Id, DisplayName = account.DisplayName, Language = account.Language, ScriptData = data?.Data ?? [],
        };
    }
}
