using System.Text.Json.Nodes;
using Velmora.Protocol.Challenges;
using Velmora.Server.Store;

namespace Velmora.Server.Challenges;

/// <summary>
/// A battle as one player may see it: the challenge object of the wire, with the opponent's answers of a
/// round the viewer has still to play hidden (which answer, how many gems), so that nobody learns the right
/// answers from the other side's record before playing the same questions. The power-up used on each
/// question stays visible: Flash and Flip are meant to reach the second player.
/// </summary>
public sealed class ChallengeView(IStore store)
{
    public async Task<ChallengeObject> For(BattleRecord battle, string viewerId, CancellationToken ct) =>
        (await For([battle], viewerId, ct))[0];

    public async Task<IReadOnlyList<ChallengeObject>> For(IReadOnlyList<BattleRecord> battles, string viewerId, CancellationToken ct)
    {
        var ids = battles.SelectMany(b => b.Players.Concat(b.DeclinedIds)).Distinct().ToList();
        var names = (await store.Accounts.FindByIds(ids, ct)).ToDictionary(a => a.Id, a => a.DisplayName);
        return battles.Select(b => Build(b, viewerId, names)).ToList();
    }

    private static ChallengeObject Build(BattleRecord battle, string viewerId, IReadOnlyDictionary<string, string> names)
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
            ScriptData = ScriptDataFor(battle, viewerId),
        };
    }

    /// <summary>The script data as the viewer may read it (a copy).</summary>
    public static JsonObject ScriptDataFor(BattleRecord battle, string viewerId)
    {
        var data = (JsonObject)battle.ScriptData.DeepClone();
        if (battle.State == ChallengeState.Complete) return data;

        if (!battle.HasPlayed(1, viewerId) && data["chosenAnswers"] is JsonArray published) Hide(published);
        if (data["battleStatus"]?["rounds"] is not JsonArray rounds) return data;
        for (var i = 0; i < rounds.Count; i++)
        {
            if (rounds[i] is not JsonObject round || round.ContainsKey(viewerId)) continue;
            foreach (var (playerId, record) in round)
                if (playerId != viewerId && record?["chosenAnswers"] is JsonArray answers) Hide(answers);
        }
        return data;
    }

    /// <summary>The "battleStatus" for the viewer, as "battleScoresChanged" carries it.</summary>
    public static JsonObject BattleStatusFor(BattleRecord battle, string viewerId) =>
        ScriptDataFor(battle, viewerId)["battleStatus"] is JsonObject status ? (JsonObject)status.DeepClone() : new JsonObject { ["rounds"] = new JsonArray() };

    private static void Hide(JsonArray answers)
    {
        foreach (var answer in answers.OfType<JsonObject>())
        {
            answer["answerId"] = "";
            answer["score"] = 0;
            answer["elapsedTime"] = 0;
        }
    }
}
