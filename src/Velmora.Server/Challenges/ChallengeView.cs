using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Protocol.Challenges;
using Velmora.Server.Store;

namespace Velmora.Server.Challenges;

/// <summary>
/// A battle as one player sees it: the challenge object of the wire with the players' names. Of a round the player
/// has not played yet, the opponent's answer ids, gems and clock are withheld (the client shows that round as "?"
/// until its own recap); the question ids and the power-ups on them stay, since the second player's screen applies
/// a received Flash or Flip while playing. The client reloads the battle after its own submission, when the
/// opponent's answers are there for the recap. The service's own record of the served questions (with their right
/// answers) never leaves it.
/// </summary>
public sealed class ChallengeView(IStore store, Transport.SessionRegistry sessions)
{
    public async Task<ChallengeObject> For(BattleRecord battle, string viewerId, CancellationToken ct) => (await For([battle], viewerId, ct))[0];

    public async Task<IReadOnlyList<ChallengeObject>> For(IReadOnlyList<BattleRecord> battles, string viewerId, CancellationToken ct)
    {
        var ids = battles.SelectMany(b => b.Players.Concat(b.DeclinedIds)).Distinct().ToList();
        var names = (await store.Accounts.FindByIds(ids, ct)).ToDictionary(a => a.Id, a => a.DisplayName);
        return battles.Select(b => Build(b, viewerId, names)).ToList();
    }

    /// <summary>
    /// The display names of everyone a view of the battle names. A player signed in on this node has theirs in the
    /// session (a rename changes it there, too); only the others are read, in one read, and none when all are here.
    /// </summary>
    public Task<IReadOnlyDictionary<string, string>> NamesOf(BattleRecord battle, CancellationToken ct) => NamesOf(store, battle, ct);

    /// <summary><see cref="NamesOf(BattleRecord, CancellationToken)"/> read in <paramref name="from"/> (a transaction's scope).</summary>
    public async Task<IReadOnlyDictionary<string, string>> NamesOf(IStoreScope from, BattleRecord battle, CancellationToken ct)
    {
        var names = new Dictionary<string, string>();
        var away = new List<string>();
        foreach (var id in battle.Players.Concat(battle.DeclinedIds).Distinct())
        {
            if (sessions.SessionsOf(id).FirstOrDefault()?.Player is { } here && here.Id == id) names[id] = here.DisplayName;
            else away.Add(id);
        }
        if (away.Count > 0)
            foreach (var account in await from.Accounts.FindByIds(away, ct))
                names[account.Id] = account.DisplayName;
        return names;
    }

    /// <summary>The battle as <paramref name="viewerId"/> sees it, with names read before (<see cref="NamesOf(BattleRecord, CancellationToken)"/>).</summary>
    public static ChallengeObject Build(BattleRecord battle, string viewerId, IReadOnlyDictionary<string, string> names) =>
        Build(battle, viewerId, names, TextOf(battle));

    /// <summary>
    /// The battle's script data as text, for the views of one change: each view's copy is parsed from it, and only
    /// what is withheld from that viewer becomes a tree of its own; the rest is written out as it was read.
    /// </summary>
    public static byte[] TextOf(BattleRecord battle) => JsonSerializer.SerializeToUtf8Bytes(battle.ScriptData);

    /// <summary><see cref="Build(BattleRecord, string, IReadOnlyDictionary{string, string})"/> from the script data's <see cref="TextOf"/>.</summary>
    public static ChallengeObject Build(BattleRecord battle, string viewerId, IReadOnlyDictionary<string, string> names, byte[] scriptData)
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
            ScriptData = ScriptDataFor(battle, viewerId, scriptData),
        };
    }

    /// <summary>The battle's script data as <paramref name="viewerId"/> may read it (a copy).</summary>
    private static JsonObject ScriptDataFor(BattleRecord battle, string viewerId, byte[] scriptData)
    {
        var data = CopyOf(scriptData);
        if (data["battleStatus"] is JsonObject status) Withhold(status, battle, viewerId);
        // the creator's round 1 as published, beside "battleStatus"
        if (!battle.HasPlayed(1, viewerId) && data["chosenAnswers"] is JsonArray published) Hide(published);
        return data;
    }

    /// <summary>The "battleStatus" as "battleScoresChanged" carries it to <paramref name="viewerId"/> (a copy), from the script data's <see cref="TextOf"/>.</summary>
    public static JsonObject BattleStatusOf(BattleRecord battle, string viewerId, byte[] scriptData)
    {
        var data = CopyOf(scriptData);
        if (data["battleStatus"] is not JsonObject status) return new JsonObject { ["rounds"] = new JsonArray() };
        data.Remove("battleStatus");
        Withhold(status, battle, viewerId);
        return status;
    }

    // parsed, not cloned: nodes are made only where the copy is read or changed
    private static JsonObject CopyOf(byte[] scriptData) => JsonNode.Parse(scriptData)!.AsObject();

    private static void Withhold(JsonObject status, BattleRecord battle, string viewerId)
    {
        if (status["rounds"] is not JsonArray rounds) return;
        for (var round = 1; round <= rounds.Count; round++)
        {
            if (battle.HasPlayed(round, viewerId) || rounds[round - 1] is not JsonObject record) continue;
            foreach (var (playerId, entry) in record)
                if (playerId != viewerId && entry?["chosenAnswers"] is JsonArray answers)
                    Hide(answers);
        }
    }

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
