using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Protocol.Frames;
using Velmora.Server.Accounts;
using Velmora.Server.Invites;
using Velmora.Server.Store;

namespace Velmora.Server.Rules;

/// <summary>
/// The client's writes to its player data: only the player's own, and only the keys the client
/// owns ("playerLevel", "prevProgressionLevels"); the service writes every other key itself.
/// </summary>
internal sealed class SetPlayerScriptData(IStore store) : IEventRule
{
    private const int MaxLevels = 200;

    public string EventKey => "SetPlayerScriptData";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var ids = attributes.RequireStringList("userIds");
        if (ids.Count == 0 || ids.Any(id => id != player.Id)) return RuleAnswer.Fail("userIds", ErrorCodes.NotAuthorized);
        var data = attributes.RequireObject("data").DeepClone().AsObject();
        // the unlock panel blanks its list after the last notice; "PowerUpUnlockedSeen" already took each one off,
        // and a blank written here could hide an unlock that arrived meanwhile, so it is taken as done
        if (data[PowerUpLists.RecentlyUnlocked] is JsonValue blank && blank.TryGetValue<string>(out var text) && text.Length == 0)
            data.Remove(PowerUpLists.RecentlyUnlocked);
        foreach (var (key, value) in data)
        {
            if (!PlayerDataKeys.ClientWritable.Contains(key)) return RuleAnswer.Fail(key, ErrorCodes.NotAuthorized);
            if (!IsValid(key, value)) return RuleAnswer.Fail(key, ErrorCodes.Invalid);
        }

        await store.PlayerData.Update(player.Id, stored =>
        {
            foreach (var (key, value) in data) stored[key] = value?.DeepClone();
        }, ct);
        return RuleAnswer.Ok();
    }

    private static bool IsValid(string key, JsonNode? value) => key switch
    {
        PlayerDataKeys.PlayerLevel => IsWholeNumber(value),
        PlayerDataKeys.PrevProgressionLevels => value is JsonArray { Count: <= MaxLevels } levels && levels.All(IsWholeNumber),
        _ => false,
    };

    private static bool IsWholeNumber(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out var n) && n >= 0;
}
