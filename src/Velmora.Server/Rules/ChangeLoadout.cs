using Velmora.Protocol.Frames;
using Velmora.Server.Accounts;
using Velmora.Server.Invites;
using Velmora.Server.Settings;
using Velmora.Server.Store;

namespace Velmora.Server.Rules;

/// <summary>
/// The inventory's loadout becomes "equippedPowerUps": at most three different known kinds, each unlocked (a kind
/// equipped now counts as unlocked, as it does on the client).
/// </summary>
internal sealed class ChangeLoadout(IStore store) : IEventRule
{
    public const int Slots = 3;

    public string EventKey => "ChangeLoadout";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var loadout = attributes.RequireStringList("loadout").Select(n => n.Trim('"')).ToList();
        if (loadout.Count > Slots) return RuleAnswer.Fail("loadout", LoadoutErrors.TooMany);
        if (loadout.Any(n => !PowerUpNames.All.Contains(n)) || loadout.Distinct().Count() != loadout.Count)
            return RuleAnswer.Fail("loadout", ErrorCodes.Invalid);

        await store.PlayerData.Update(player.Id, data =>
        {
            var unlocked = PowerUpLists.Unlocked(data);
            if (loadout.Any(n => !unlocked.Contains(n))) throw new RuleRefusal("loadout", LoadoutErrors.NotUnlocked);
            data[PlayerDataKeys.EquippedPowerUps] = PowerUpLists.Strings(loadout);
        }, ct);
        return RuleAnswer.Ok();
    }
}

/// <summary>Why a loadout was refused (under "loadout").</summary>
public static class LoadoutErrors
{
    /// <summary>More kinds than the loadout's slots.</summary>
    public const string TooMany = "TOO_MANY";
    /// <summary>A kind the player has not unlocked.</summary>
    public const string NotUnlocked = "NOT_UNLOCKED";
}
