using Velmora.Protocol.Frames;
using Velmora.Server.Accounts;
using Velmora.Server.Invites;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Rules;

/// <summary>The unlock panel showed "powerUp": it leaves "recentlyUnlockedPowerUps" (and the key goes when nothing is left).</summary>
internal sealed class PowerUpUnlockedSeen(IStore store) : IEventRule
{
    public string EventKey => "PowerUpUnlockedSeen";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var powerUp = attributes.RequireString("powerUp").Trim('"');
        if (!PowerUpNames.All.Contains(powerUp)) return RuleAnswer.Fail("powerUp", ErrorCodes.Invalid);
        await store.PlayerData.Update(player.Id, data => PowerUpLists.MarkSeen(data, powerUp), ct);
        return RuleAnswer.Ok();
    }
}
