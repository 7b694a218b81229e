/*
 * Holds one list of round totals per user id, with round 1 at index 0, and derives the battle's
 * gem bar from them. Totals come in through SetScores from script data, or through AddToScore,
 * which reads the round's present value and writes it back with SetScoreFor. Both ways raise
 * scoresChanged after the map is updated, so listeners read the new totals.
 */
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Util;

namespace Velmora.Client.Battle;

/// <summary>
/// Gems per player and round. The backend's data replaces the whole map on every load; the current
/// player's right answers add to it in between, until the backend has the round.
/// </summary>
public sealed class ScoreKeeper
{
    /// <summary>
    /// Both players begin at 6 of 12 gems; a lead of 2 makes RemainingScore 8 for one and 4 for the
    /// other.
    /// </summary>
    public static readonly int startScorePerPlayer = Constants.GEMS_IN_SCORE_BAR / 2;
    public static readonly int totalScore = startScorePerPlayer * 2;

    public Dictionary<string, List<int>> scores = [];

    public event Action? scoresChanged;

    public ScoreKeeper(JsonValue? scriptData = null)
    {
        if (scriptData is not null) SetScores(scriptData);
    }

    public void SetScores(JsonValue? data)
    {
        // Null keeps the present scores and raises nothing, whereas data without a battleStatus
        // empties the map.
        if (data is null) return;
        scores = ExtractScoresFromScriptData(data);
        scoresChanged?.Invoke();
    }

    /// <summary>Each player's round totals from "battleStatus"."rounds", skipping whatever is malformed.</summary>
    public static Dictionary<string, List<int>> ExtractScoresFromScriptData(JsonValue? data)
    {
        var result = new Dictionary<string, List<int>>();
        if (data?.GetField("battleStatus") is not { IsObject: true } status) return result;
        if (status.GetField("rounds") is not { } rounds || !(rounds.IsArray || rounds.IsObject)) return result;
        foreach (var round in Containers(rounds))
            foreach (var (userId, record) in round.Fields)
            {
                if (!record.IsObject || record.GetField("chosenAnswers") is not { } answers || !(answers.IsArray || answers.IsObject)) continue;
                var sum = Containers(answers).Sum(a => a.GetInt("score"));
                if (!result.TryGetValue(userId, out var list)) result[userId] = list = [];
                // Totals are appended in the order the rounds are met, and ScoreFor relies on that
                // order when it reads index round - 1.
                list.Add(sum);
            }
        return result;
    }

    /// <summary>
    /// A player without an entry gets a new empty list that is not stored in the map; otherwise
    /// this is the stored list itself.
    /// </summary>
    public List<int> ScoresFor(User user) =>
        user.userId is { } id && scores.TryGetValue(id, out var list) ? list : [];

    /// <summary>The player's gems in a round; −1 when the player has not played it.</summary>
    public int ScoreFor(User user, int round)
    {
        if (ClientPlatform.IsInstalled) ClientPlatform.Current.Log.Info("ScoreFor: " + Render());
        var list = ScoresFor(user);
        return round >= 1 && list.Count >= round ? list[round - 1] : -1;
    }

    public void SetScoreFor(User user, int round, int score)
    {
        var id = user.userId ?? "";
        if (!scores.TryGetValue(id, out var list)) scores[id] = list = [];
        // A round may be overwritten or appended next, never skipped: with 2 recorded rounds, 1 to
        // 3 are accepted and 4 throws.
        if (round < 1 || round > list.Count + 1)
            throw new ArgumentOutOfRangeException(nameof(round), $"round {round} cannot follow {list.Count} recorded rounds");
        if (round == list.Count + 1) list.Add(score); else list[round - 1] = score;
        scoresChanged?.Invoke();
    }

    /// <summary>
    /// Max turns the -1 of an unplayed round into 0, so a first 2 gems give 2 and not 1.
    /// </summary>
    public void AddToScore(int delta, User user, int round) =>
        SetScoreFor(user, round, Math.Max(ScoreFor(user, round), 0) + delta);

    /// <summary>
    /// Sums rounds 1 to the given one: [3, 2, 4] up to round 2 gives 5. A round past the end sums
    /// what is there.
    /// </summary>
    public int TotalScoreFor(User user, int round) => ScoresFor(user).Take(Math.Max(round, 0)).Sum();

    public int TotalScoreDiff(User user, User opponent, int round) =>
        round == 0 ? 0 : TotalScoreFor(user, round) - TotalScoreFor(opponent, round);

    /// <summary>The player's gems on the bar after the given round.</summary>
    public int RemainingScore(User user, User opponent, int round) => startScorePerPlayer + TotalScoreDiff(user, opponent, round);

    private string Render() => "{" + string.Join(", ", scores.Select(s => s.Key + ": [" + string.Join(", ", s.Value) + "]")) + "}";

    /// <summary>
    /// Accepts a list or a keyed object alike and drops plain values, so callers only meet elements
    /// that can have fields or children.
    /// </summary>
    private static IEnumerable<JsonValue> Containers(JsonValue container) =>
        (container.IsArray ? container.Elements : container.Fields.Select(f => f.Value)).Where(e => e.IsArray || e.IsObject);
}
