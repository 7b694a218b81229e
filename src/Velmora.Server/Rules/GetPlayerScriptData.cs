using System.Text.Json.Nodes;
using Velmora.Protocol.Frames;
using Velmora.Server.Accounts;
using Velmora.Server.Store;

namespace Velmora.Server.Rules;

/// <summary>
/// Players' data by id: all asked keys of the player's own, only the public keys of anyone
/// else's. Answers {id: {key: value}}; unknown ids are left out.
/// </summary>
internal sealed class GetPlayerScriptData(IStore store) : IEventRule
{
    private const int MaxPlayers = 100;

    public string EventKey => "GetPlayerScriptData";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var ids = attributes.RequireStringList("userIds").Distinct().ToList();
        if (ids.Count > MaxPlayers) return RuleAnswer.Fail("userIds", ErrorCodes.Invalid);
        // no keys: everything the asker may read
        var keys = attributes.OptionalStringList("keys") is { Count: > 0 } asked ? asked.ToHashSet() : null;

        var answer = new JsonObject();
        foreach (var record in await store.PlayerData.GetMany(ids, ct))
        {
            var own = record.PlayerId == player.Id;
            var visible = new JsonObject();
            foreach (var (key, value) in record.Data)
                if ((keys is null || keys.Contains(key)) && (own || PlayerDataKeys.Public.Contains(key)))
                    visible[key] = value?.DeepClone();
            answer[record.PlayerId] = visible;
        }
        return RuleAnswer.Ok(answer);
    }
}
