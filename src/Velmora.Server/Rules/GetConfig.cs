using Velmora.Server.Content;
using Velmora.Server.Accounts;
using Velmora.Server.Store;

namespace Velmora.Server.Rules;

/// <summary>The remote configuration, its share text in the player's language. Anyone signed in.</summary>
internal sealed class GetConfig(IGameContent content, IStore store) : IEventRule
{
    public string EventKey => "GetConfig";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var language = (await store.Accounts.FindById(player.Id, ct))?.Language ?? attributes.ClientInfo?.Language;
        return RuleAnswer.Ok(new() { ["config"] = content.RemoteConfigFor(language) });
    }
}
