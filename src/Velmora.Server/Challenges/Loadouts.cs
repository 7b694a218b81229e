using System.Text.Json.Nodes;
using Velmora.Server.Accounts;
using Velmora.Server.Store;

namespace Velmora.Server.Challenges;

/// <summary>The loadout a player takes into a battle: the equipped power-ups of their player data, at most three known kinds.</summary>
public static class Loadouts
{
    public static async Task<IReadOnlyList<string>> Of(IStoreScope scope, string playerId, CancellationToken ct)
    {
        var record = await scope.PlayerData.Get(playerId, ct);
        if (record?.Data[PlayerDataKeys.EquippedPowerUps] is not JsonArray equipped) return [];
        return equipped
            .Select(n => n is JsonValue v && v.TryGetValue<string>(out var s) ? s.Trim('"') : null)
            .Where(n => n is not null && PowerUpRules.Known.Contains(n))
            .Select(n => n!)
            .Distinct()
            .Take(3)
            .ToList();
    }
}
