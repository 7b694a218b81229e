using System.Text.Json.Nodes;

namespace Velmora.Server.Challenges;

/// <summary>
/// The battle's rules on the service: every change a player asks for is checked against turn, round,
/// the questions served and the loadout, the gems are recomputed, and the turn, bar and winner move on.
/// It only changes the record it is given; the caller stores it under the record's version in one
/// transaction and pushes what the result says.
/// </summary>
public static class BattleReferee
{
    /// <summary>
    /// A matchmade battle comes into being after its creator has played round 1 alone: the published round
    /// becomes round 1 of "battleStatus" and the challenge waits for an opponent.
    /// </summary>
    public static RefereeResult PublishFirstRound(BattleRecord battle, JsonObject published, ServedRound served,
        IReadOnlyList<string> creatorLoadout, long nowMs, long? dealtAtMs = null)
    {
        var creator = battle.ChallengerId;
        if (published["firstRoundQuestionList"] is not JsonObject list
            || list["questionIds"] is not JsonArray ids
            || !ids.Select(i => i?.ToString()).SequenceEqual(served.QuestionIds)
            || list["topicId"]?.ToString() != served.TopicId)
            return RefereeResult.Refused("firstRoundQuestionList", "INVALID");

        var loadout = creatorLoadout.Take(3).ToList();
        var powerUps = PowerUpRules.Check(published["usedPowerUps"], loadout, [], opensRound: true);
        if (powerUps is null) return RefereeResult.Refused("usedPowerUps", "INVALID");
        var answers = ScoreAnswers(published["chosenAnswers"], served, 1, nowMs, dealtAtMs);
        if (answers is null) return RefereeResult.Refused("chosenAnswers", "INVALID");
        if (!PowerUpRules.TagsMatch(powerUps, answers.Select(a => a.UsedPowerup)))
            return RefereeResult.Refused("usedPowerUps", "INVALID");

        battle.ServedRounds[1] = served;
        if (dealtAtMs is { } dealt) battle.NoteDealt(1, creator, dealt);
        battle.State = ChallengeState.Issued;
        battle.ScriptData = new JsonObject
        {
            ["chosenAnswers"] = ToArray(answers),
            // every reader gets this object, so it is rebuilt from what was served rather than kept as the client sent it
            ["firstRoundQuestionList"] = new JsonObject { ["questionIds"] = ToArray(served.QuestionIds), ["topicId"] = served.TopicId },
            ["usedPowerUps"] = ToArray(powerUps),
            ["type"] = "standard",
            ["equippedPowerUps"] = ToArray(loadout),
            ["roundNumber"] = 1,
            ["latestTurnChangeTime"] = nowMs,
            ["powerUpLoadouts"] = new JsonArray(Loadout(creator, loadout)),
        };
        StoreRound(battle, 1, creator, answers, powerUps);
        return new RefereeResult { ScoresChanged = true };
    }

    /// <summary>A second player joins an open battle and is on turn for round 1.</summary>
    public static RefereeResult Join(BattleRecord battle, string joinerId, IReadOnlyList<string> joinerLoadout, long nowMs)
    {
        if (battle.State != ChallengeState.Issued || battle.IsRequest || battle.AcceptedIds.Count > 1)
            return RefereeResult.Refused("challengeInstanceId", "INVALID");
        if (joinerId == battle.ChallengerId) return RefereeResult.Refused("challengeInstanceId", "OWN_CHALLENGE");

        battle.AcceptedIds.Add(joinerId);
        battle.State = ChallengeState.Running;
        AddLoadout(battle, joinerId, joinerLoadout);
        return TurnTo(battle, joinerId, nowMs) with { Started = true };
    }

    /// <summary>The invited player accepts a personal request and opens round 1.</summary>
    public static RefereeResult Accept(BattleRecord battle, string playerId, IReadOnlyList<string> challengerLoadout,
        IReadOnlyList<string> playerLoadout, long nowMs, double forfeitHours)
    {
        if (battle.State != ChallengeState.Issued || !battle.IsRequest || !battle.ChallengedIds.Contains(playerId))
            return RefereeResult.Refused("challengeInstanceId", "INVALID");
        if (nowMs - battle.StartDate.ToUnixTimeMilliseconds() >= forfeitHours * 3_600_000)
            return RefereeResult.Refused("challengeInstanceId", "EXPIRED");

        battle.AcceptedIds.Add(playerId);
        battle.State = ChallengeState.Running;
        battle.ScriptData["roundNumber"] = 1;
        battle.ScriptData["powerUpLoadouts"] = new JsonArray(
            Loadout(battle.ChallengerId, challengerLoadout.Take(3).ToList()), Loadout(playerId, playerLoadout.Take(3).ToList()));
        return TurnTo(battle, playerId, nowMs) with { Started = true };
    }

    public static RefereeResult Decline(BattleRecord battle, string playerId)
    {
        if (battle.State != ChallengeState.Issued || !battle.IsRequest || !battle.ChallengedIds.Contains(playerId))
            return RefereeResult.Refused("challengeInstanceId", "INVALID");
        battle.DeclinedIds.Add(playerId);
        battle.State = ChallengeState.Declined;
        return new RefereeResult();
    }

    /// <summary>
    /// The player on turn submits the current round. The service keeps its own gems, never the client's;
    /// when both have played, the round difference moves the bar and the battle ends at 12 or 0, or after
    /// the last round on the tie-breakers. <paramref name="dealtAtMs"/> is when the player was dealt the round:
    /// answers that claim more of the clock left than the time since then allows are time-ups (the bots, which
    /// the service plays itself, pass null).
    /// </summary>
    public static RefereeResult RegisterRound(BattleRecord battle, string playerId, int round,
        JsonNode? chosenAnswers, JsonNode? usedPowerUps, long nowMs, long? dealtAtMs = null)
    {
        if (!battle.HasPlayer(playerId)) return RefereeResult.Refused("challengeInstanceId", "INVALID");
        if (battle.State != ChallengeState.Running) return RefereeResult.Refused("challengeInstanceId", "NOT_RUNNING");
        if (battle.NextPlayerId != playerId) return RefereeResult.Refused("challengeInstanceId", "NOT_YOUR_TURN");
        if (round != battle.RoundNumber || battle.HasPlayed(round, playerId))
            return RefereeResult.Refused("roundNumber", "NOT_CURRENT");
        if (!battle.ServedRounds.TryGetValue(round, out var served))
            return RefereeResult.Refused("roundNumber", "NO_QUESTIONS");

        var opens = battle.FirstPlayerOf(round) == playerId;
        var powerUps = PowerUpRules.Check(usedPowerUps, battle.LoadoutOf(playerId), battle.PowerUpsUsedBy(playerId), opens);
        if (powerUps is null) return RefereeResult.Refused("usedPowerUps", "INVALID");
        var answers = ScoreAnswers(chosenAnswers, served, round, nowMs, dealtAtMs);
        if (answers is null) return RefereeResult.Refused("chosenAnswers", "INVALID");
        if (!PowerUpRules.TagsMatch(powerUps, answers.Select(a => a.UsedPowerup)))
            return RefereeResult.Refused("usedPowerUps", "INVALID");

        StoreRound(battle, round, playerId, answers, powerUps);
        var opponent = battle.OpponentOf(playerId)!;
        if (!battle.HasPlayed(round, opponent))
            return TurnTo(battle, opponent, nowMs) with { ScoresChanged = true };

        var share = battle.BarShareOf(playerId, round);
        if (share >= RoundRules.GemsInScoreBar) return Finish(battle, playerId, opponent, "gems");
        if (share <= 0) return Finish(battle, opponent, playerId, "gems");
        if (round >= RoundRules.MaxRounds)
        {
            var (winner, loser) = TieBreak(battle, playerId, opponent, round);
            return Finish(battle, winner, loser, "gems");
        }

        battle.ScriptData["roundNumber"] = round + 1;
        return TurnTo(battle, playerId, nowMs) with { ScoresChanged = true };
    }

    /// <summary>The player on turn who let the forfeit time pass loses; the other wins by forfeit.</summary>
    public static RefereeResult Forfeit(BattleRecord battle, long nowMs, double forfeitHours)
    {
        if (battle.State != ChallengeState.Running || battle.NextPlayerId is not { } late)
            return RefereeResult.Refused("challengeInstanceId", "NOT_RUNNING");
        if (nowMs - battle.LatestTurnChangeTime < forfeitHours * 3_600_000)
            return RefereeResult.Refused("challengeInstanceId", "NOT_DUE");
        var winner = battle.OpponentOf(late);
        if (winner is null) return RefereeResult.Refused("challengeInstanceId", "INVALID");
        return Finish(battle, winner, late, "forfeit");
    }

    /// <summary>Marks the results of a round as watched; never moves back, never past the current round.</summary>
    public static RefereeResult ResultsSeen(BattleRecord battle, string playerId, int latestRoundSeen)
    {
        if (!battle.HasPlayer(playerId)) return RefereeResult.Refused("challengeInstanceId", "INVALID");
        if (battle.ScriptData["resultsSeen"] is not JsonObject seen)
            battle.ScriptData["resultsSeen"] = seen = new JsonObject();
        var before = seen[playerId] is JsonValue v && v.TryGetValue<int>(out var n) ? n : 0;
        seen[playerId] = Math.Max(before, Math.Clamp(latestRoundSeen, 0, battle.RoundNumber));
        return new RefereeResult();
    }

    /// <summary>The invited player has seen a request in the hub.</summary>
    public static RefereeResult RequestSeen(BattleRecord battle, string playerId)
    {
        if (!battle.IsRequest || !battle.ChallengedIds.Contains(playerId))
            return RefereeResult.Refused("challengeInstanceId", "INVALID");
        battle.ScriptData["seen"] = true;
        return new RefereeResult();
    }

    private static RefereeResult TurnTo(BattleRecord battle, string playerId, long nowMs)
    {
        battle.ScriptData["nextPlayerId"] = playerId;
        battle.ScriptData["latestTurnChangeTime"] = nowMs;
        return new RefereeResult { TurnChanged = true };
    }

    private static RefereeResult Finish(BattleRecord battle, string winner, string loser, string winType)
    {
        battle.State = ChallengeState.Complete;
        battle.ScriptData["winnerId"] = winner;
        battle.ScriptData["winType"] = winType;
        battle.ScriptData.Remove("nextPlayerId");
        return new RefereeResult
        {
            ScoresChanged = winType != "forfeit",
            TurnChanged = true,
            Outcome = new BattleOutcome(winner, loser, winType, Ranked: !battle.IsBotBattle),
        };
    }

    /// <summary>
    /// After the last round: more of the bar, then more gems, then more seconds left. A battle that is
    /// equal on all three goes to its challenger (who created it; in a personal request that is the inviter,
    /// not the player who opened round 1): the challenger never changes and both clients know it, so the
    /// result is the same whoever computes it and every battle still has one winner.
    /// </summary>
    private static (string Winner, string Loser) TieBreak(BattleRecord battle, string a, string b, int round)
    {
        var keys = new Func<string, double>[]
        {
            p => battle.BarShareOf(p, round),
            p => Enumerable.Range(1, round).Sum(r => battle.ScoreOf(r, p)),
            p => battle.SecondsLeftOf(p),
        };
        foreach (var key in keys)
        {
            var (ka, kb) = (key(a), key(b));
            if (ka != kb) return ka > kb ? (a, b) : (b, a);
        }
        return a == battle.ChallengerId ? (a, b) : (b, a);
    }

    /// <summary>
    /// Rebuilds the player's answers from what was served: each question at most once, answers that belong to
    /// it (or "" for a time-out), and the service's own gems. The power-up tags are checked by the caller.
    /// Each answer, in the order given, took at least its question's reading time and the part of its clock it
    /// claims to have used; an answer that could not have been given by now, since the player was dealt the round,
    /// counts as a time-up. A forged clock is held to real time this way, while a round handed in by an honest
    /// client is never touched: its clock ran slower than the service's, never faster.
    /// </summary>
    private static List<ChosenAnswerRecord>? ScoreAnswers(JsonNode? sent, ServedRound served, int round, long nowMs, long? dealtAtMs)
    {
        if (sent is null) return [];
        if (sent is not JsonArray array || array.Count > served.Questions.Count) return null;
        var seen = new HashSet<string>();
        var result = new List<ChosenAnswerRecord>();
        var available = dealtAtMs is { } dealt ? (nowMs - dealt) / 1000.0 + RoundRules.ClockSlackSeconds : double.PositiveInfinity;
        var claimed = 0.0;
        foreach (var node in array)
        {
            var record = ChosenAnswerRecord.Parse(node);
            if (record is null || served.Find(record.QuestionId) is not { } question || !seen.Add(record.QuestionId))
                return null;
            if (record.AnswerId != "" && !question.AnswerIds.Contains(record.AnswerId)) return null;
            var left = Math.Clamp(record.ElapsedTime, 0, question.AnswerTime);
            claimed += question.QuestionTime + (question.AnswerTime - left);
            if (claimed > available)
            {
                result.Add(record with { AnswerId = "", Score = 0, ElapsedTime = 0 });
                continue;
            }
            var gems = RoundRules.GemsFor(record.AnswerId == question.CorrectAnswerId, left, question.AnswerTime, round);
            result.Add(record with { Score = gems, ElapsedTime = left });
        }
        return result;
    }

    private static void StoreRound(BattleRecord battle, int round, string playerId, List<ChosenAnswerRecord> answers, IReadOnlyList<string> powerUps)
    {
        var rounds = battle.Rounds;
        while (rounds.Count < round) rounds.Add(new JsonObject());
        var record = (JsonObject)rounds[round - 1]!;
        record[playerId] = new JsonObject
        {
            ["chosenAnswers"] = ToArray(answers),
            ["usedPowerUps"] = ToArray(powerUps),
        };
    }

    private static void AddLoadout(BattleRecord battle, string playerId, IReadOnlyList<string> loadout)
    {
        if (battle.ScriptData["powerUpLoadouts"] is not JsonArray loadouts)
            battle.ScriptData["powerUpLoadouts"] = loadouts = new JsonArray();
        loadouts.Add(Loadout(playerId, loadout.Take(3).ToList()));
    }

    private static JsonObject Loadout(string playerId, IReadOnlyList<string> loadout) =>
        new() { ["playerId"] = playerId, ["loadout"] = ToArray(loadout) };

    private static JsonArray ToArray(IEnumerable<string> names) => new(names.Select(n => (JsonNode)n).ToArray());

    private static JsonArray ToArray(IEnumerable<ChosenAnswerRecord> answers) => new(answers.Select(a => (JsonNode)a.ToJson()).ToArray());
}
