using System.Text.Json.Nodes;

namespace Velmora.Server.Store;

/// <summary>One player's data object (the "player script data") and the version that guards its updates.</summary>
public sealed record PlayerDataRecord(string PlayerId, JsonObject Data, long Version);

public interface IPlayerDataStore
{
    Task<PlayerDataRecord?> Get(string playerId, CancellationToken ct);
    Task<IReadOnlyList<PlayerDataRecord>> GetMany(IReadOnlyCollection<string> playerIds, CancellationToken ct);
    /// <summary>
    /// Writes <paramref name="data"/> when the stored version is still <paramref name="expectedVersion"/>
    /// (the version then moves on by one); false when someone wrote in between.
    /// </summary>
    Task<bool> TryReplace(string playerId, JsonObject data, long expectedVersion, CancellationToken ct);
}

public static class PlayerDataUpdates
{
    /// <summary>
    /// Reads, changes and writes one player's data, again from the read when another writer came
    /// in between, so no update is lost. Null when there is no such player.
    /// </summary>
    public static async Task<JsonObject?> Update(this IPlayerDataStore store, string playerId, Action<JsonObject> change, CancellationToken ct)
    {
        for (var attempt = 0; ; attempt++)
        {
            var record = await store.Get(playerId, ct);
            if (record is null) return null;
            change(record.Data);
            if (await store.TryReplace(playerId, record.Data, record.Version, ct)) return record.Data;
            if (attempt >= 20) throw new InvalidOperationException($"player data of {playerId} keeps changing under the update");
        }
    }
}
