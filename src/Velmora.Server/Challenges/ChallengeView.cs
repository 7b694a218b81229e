using System.Text.Json.Nodes;
using Velmora.Protocol.Challenges;
using Velmora.Server.Store;

namespace Velmora.Server.Challenges;

/// <summary>
/// A battle as a player sees it: the challenge object of the wire with the players' names. The second player of a
/// round gets the opener's answers with the battle: the client loads them before it plays and shows them in the
/// recap right after its last question, and needs the opener's power-ups on each question (Flash, Flip) while
/// playing. Only the service's own record of the served questions (with their right answers) stays out.
/// </summary>
public sealed class ChallengeView(IStore store)
{
    public async Task<ChallengeObject> For(BattleRecord battle, CancellationToken ct) => (await For([battle], ct))[0];

    public async Task<IReadOnlyList<ChallengeObject>> For(IReadOnlyList<BattleRecord> battles, CancellationToken ct)
    {
        var ids = battles.SelectMany(b => b.Players.Concat(b.DeclinedIds)).Distinct().ToList();
        var names = (await store.Accounts.FindByIds(ids, ct)).ToDictionary(a => a.Id, a => a.DisplayName);
        return battles.Select(b => Build(b, names)).ToList();
    }

    private static ChallengeObject Build(BattleRecord battle, IReadOnlyDictionary<string, string> names)
    {
        ChallengePlayer Player(string id) => new() { Id = id, Name = names.GetValueOrDefault(id) };
        return new ChallengeObject
        {
            ChallengeId = battle.Id,
            ShortCode = battle.ShortCode,
            State = battle.State,
            Challenger = Player(battle.ChallengerId),
            Challenged = battle.ChallengedIds.Select(Player).ToList(),
            Accepted = battle.AcceptedIds.Select(Player).ToList(),
            Declined = battle.DeclinedIds.Select(Player).ToList(),
            NextPlayer = battle.NextPlayerId,
            StartDate = battle.StartDate.UtcDateTime,
            EndDate = battle.EndDate.UtcDateTime,
            ScriptData = (JsonObject)battle.ScriptData.DeepClone(),
        };
    }

    /// <summary>The "battleStatus" as "battleScoresChanged" carries it (a copy).</summary>
    public static JsonObject BattleStatusOf(BattleRecord battle) =>
        battle.ScriptData["battleStatus"] is JsonObject status ? (JsonObject)status.DeepClone() : new JsonObject { ["rounds"] = new JsonArray() };
}
