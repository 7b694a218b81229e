/*
 * Builds sample challenges from a few numbers per battle. ScriptData writes the battle's state as
 * JSON text, and Challenge parses that text into a challenge object with its two players, so no
 * two samples share a JSON tree. TenBattles and FiveRequests combine the two, passing one now to
 * all their entries so that the remaining times can be compared. The opponent id given to
 * ScriptData must match the one given to Challenge, or the rounds would belong to a player who is
 * not in the battle.
 */
using System.Text.Json.Nodes;
using Velmora.Protocol.Challenges;

namespace Velmora.Client.Tests.Support;

/// <summary>
/// Challenges as the service reports them, for the hub's lists: a player "me" against named
/// opponents, each battle's turn, round, gems and results. Times count back from <c>now</c>
/// (milliseconds on the backend's clock) with a forfeit time of 48 hours.
/// </summary>
public static class HubSamples
{
    /// <summary>
    /// ScriptData counts back from this, so hours left are right only for a reader that uses the
    /// same forfeit time.
    /// </summary>
    public const double ForfeitHours = 48;

    /// <summary>One battle's script data: rounds of gems per player, whose move it is, how far "me" has watched.</summary>
    public static string ScriptData(long now, double hoursLeft, int round, string? next, int[] mine, int[] theirs, string opponent = "rival",
        int? seen = null, string? winner = null, bool forfeit = false, string? inviteType = null)
    {
        // Hours left become the time of the last turn change: with 30 left, the turn began 18
        // hours, or 64,800,000 ms, before now. Zero left puts it a full 48 hours back, and more
        // than 48 would put it in the future.
        var turn = now - (long)((ForfeitHours - hoursLeft) * 3_600_000);
        var rounds = new JsonArray();
        // The longer list sets the number of rounds: [4, 2] against [3] gives two, the second with
        // an entry for "me" only. Two empty lists give an empty array.
        for (var r = 0; r < Math.Max(mine.Length, theirs.Length); r++)
        {
            var entry = new JsonObject();
            // A player who has not played the round gets no entry at all, which differs from
            // having played it for 0 gems.
            if (r < mine.Length) entry["me"] = Played(mine[r]);
            if (r < theirs.Length) entry[opponent] = Played(theirs[r]);
            rounds.Add(entry);
        }
        // Unless seen is given, "me" has watched all rounds before the current one: round 3 gives
        // 2. A finished battle can pass the round itself, such as seen 3 in round 3, to count the
        // last one as watched too.
        var data = new JsonObject
        {
            ["roundNumber"] = round,
            ["latestTurnChangeTime"] = turn,
            ["resultsSeen"] = new JsonObject { ["me"] = seen ?? round - 1 },
            ["battleStatus"] = new JsonObject { ["rounds"] = rounds },
        };
        // Without a next player the key is left out rather than written as null.
        if (next is not null) data["nextPlayerId"] = next;
        // The forfeit flag has an effect only together with a winner; without one, neither key is
        // written.
        if (winner is not null) { data["winnerId"] = winner; data["winType"] = forfeit ? "forfeit" : "gems"; }
        if (inviteType is not null) data["inviteType"] = inviteType;
        return data.ToJsonString();
    }

    /// <summary>
    /// The round's gems go into a single answer, so a sum over the answers gives the same number
    /// back.
    /// </summary>
    private static JsonObject Played(int gems) => new() { ["chosenAnswers"] = new JsonArray(new JsonObject { ["score"] = gems }) };

    /// <summary>
    /// Any challenger other than "me" makes the opponent the challenger, whatever id is passed. An
    /// opponent who has not joined is left out of Accepted and put in Challenged, unless the name
    /// is empty, as for "nobody", where Challenged stays null. The script data must be a JSON
    /// object, or the cast fails.
    /// </summary>
    public static ChallengeObject Challenge(string id, string state, string scriptData, string opponent, string opponentName,
        string challenger = "me", bool opponentJoined = true)
    {
        var me = new ChallengePlayer { Id = "me", Name = "me" };
        var them = new ChallengePlayer { Id = opponent, Name = opponentName };
        return new ChallengeObject
        {
            ChallengeId = id,
            State = state,
            Challenger = challenger == "me" ? me : them,
            Accepted = opponentJoined ? [me, them] : [me],
            Challenged = opponentJoined || opponentName.Length == 0 ? null : [them],
            ScriptData = (JsonObject)JsonNode.Parse(scriptData)!,
        };
    }

    /// <summary>Ten battles in mixed states: four to play, three waiting, three finished.</summary>
    public static List<ChallengeObject> TenBattles(long now) =>
    [
        Challenge("65f1c0a1b2c3d4e5f6a71001", "RUNNING", ScriptData(now, 30, 3, "me", [5, 3], [2, 4], "mara"), "mara", "Mara Lindqvist"),
        Challenge("65f1c0a1b2c3d4e5f6a71002", "RUNNING", ScriptData(now, 4.98, 2, "me", [3], [1], "tomas"), "tomas", "Tomás"),
        Challenge("65f1c0a1b2c3d4e5f6a71003", "COMPLETE", ScriptData(now, 40, 4, null, [4, 5, 3, 6], [2, 3, 1, 0], "aiko", seen: 3, winner: "me"), "aiko", "Aiko Tanaka"),
        Challenge("65f1c0a1b2c3d4e5f6a71004", "RUNNING", ScriptData(now, 46, 1, "me", [], [4], "quizzy"), "quizzy", "Quizzy McQuizface of Northumberland"),
        Challenge("65f1c0a1b2c3d4e5f6a71005", "RUNNING", ScriptData(now, 20, 2, "jonas", [4, 2], [3], "jonas"), "jonas", "Jonas"),
        Challenge("65f1c0a1b2c3d4e5f6a71006", "RUNNING", ScriptData(now, 0.6, 4, "priya", [3, 4, 5, 2], [5, 2, 3], "priya"), "priya", "Priya"),
        Challenge("65f1c0a1b2c3d4e5f6a71007", "ISSUED", ScriptData(now, 48, 1, null, [5], [], "nobody"), "nobody", "", opponentJoined: false),
        Challenge("65f1c0a1b2c3d4e5f6a71008", "COMPLETE", ScriptData(now, 20, 3, null, [5, 4, 6], [2, 1, 2], "lukas", seen: 3, winner: "me"), "lukas", "Lukas"),
        Challenge("65f1c0a1b2c3d4e5f6a71009", "COMPLETE", ScriptData(now, 10, 2, null, [1, 2], [5, 6], "elodie", seen: 2, winner: "elodie"), "elodie", "Élodie"),
        Challenge("65f1c0a1b2c3d4e5f6a71010", "COMPLETE", ScriptData(now, 0, 3, null, [3, 2], [3, 4, 2], "sven", seen: 2, winner: "sven", forfeit: true), "sven", "Sven"),
    ];

    /// <summary>Requests: two received and open, one sent and open, one accepted, one declined.</summary>
    public static List<ChallengeObject> FiveRequests(long now) =>
    [
        Challenge("65f1c0a1b2c3d4e5f6a72001", "ISSUED", ScriptData(now, 21, 1, null, [], [], "noor", inviteType: "standard"), "noor", "Noor", challenger: "noor", opponentJoined: false),
        Challenge("65f1c0a1b2c3d4e5f6a72002", "ISSUED", ScriptData(now, 0.75, 1, null, [], [], "mara", inviteType: "rematch"), "mara", "Mara Lindqvist", challenger: "mara", opponentJoined: false),
        Challenge("65f1c0a1b2c3d4e5f6a72003", "ISSUED", ScriptData(now, 35, 1, null, [], [], "jonas", inviteType: "standard"), "jonas", "Jonas", opponentJoined: false),
        Challenge("65f1c0a1b2c3d4e5f6a72004", "RUNNING", ScriptData(now, 30, 1, "aiko", [4], [], "aiko", inviteType: "standard"), "aiko", "Aiko Tanaka", challenger: "aiko"),
        Challenge("65f1c0a1b2c3d4e5f6a72005", "DECLINED", ScriptData(now, 12, 1, null, [], [], "lukas", inviteType: "rematch"), "lukas", "Lukas", opponentJoined: false),
    ];
}
