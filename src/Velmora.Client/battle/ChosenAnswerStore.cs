/*
 * Reads one round's answers out of a challenge's script data into lists keyed by user id, then
 * lets callers look them up and append new ones. A missing or wrongly typed level on the way down
 * is skipped, giving fewer or no entries. Tracked answers go only into this map; nothing here
 * writes them back to the script data.
 */
using GameSparksKovel;
using Velmora.Client.Players;
using Velmora.Client.Util;

namespace Velmora.Client.Battle;

/// <summary>The answers each player gave in one round, by user id, in answer order.</summary>
public sealed class ChosenAnswerStore
{
    public Dictionary<string, List<ChosenAnswer>> chosenAnswers;

    public ChosenAnswerStore(JsonValue? scriptData, int round) => chosenAnswers = ExtractChosenAnswersFromScriptData(scriptData, round);

    /// <summary>
    /// Keeps the given map itself, so later tracking and reloading change the caller's dictionary
    /// too.
    /// </summary>
    public ChosenAnswerStore(Dictionary<string, List<ChosenAnswer>> map) => chosenAnswers = map;

    public static Dictionary<string, List<ChosenAnswer>> ExtractChosenAnswersFromScriptData(JsonValue? scriptData, int round)
    {
        var result = new Dictionary<string, List<ChosenAnswer>>();
        if (scriptData?.GetField("battleStatus")?.GetField("rounds") is not { IsArray: true } rounds) return result;
        // Rounds count from 1 but the array from 0: round 3 reads index 2.
        if (rounds[round - 1] is not { IsObject: true } record) return result;
        foreach (var (userId, entry) in record.Fields)
        {
            if (!entry.IsObject || entry.GetField("chosenAnswers") is not { IsArray: true } answers) continue;
            var list = answers.Elements.Where(a => a.IsObject).Select(a => new ChosenAnswer(a)).ToList();
            // An empty list gets no entry; otherwise ReloadFrom would overwrite a player's local
            // answers with nothing.
            if (list.Count > 0) result[userId] = list;
        }
        return result;
    }

    /// <summary>
    /// Takes the backend's answers for every player it has them for; players it has none for keep theirs,
    /// so the answers of a round not yet submitted survive a reload.
    /// </summary>
    public void ReloadFrom(JsonValue? scriptData, int round)
    {
        // Replaces the player's whole list without merging: three local answers against two from
        // the backend leave two.
        foreach (var (userId, list) in ExtractChosenAnswersFromScriptData(scriptData, round)) chosenAnswers[userId] = list;
    }

    /// <summary>
    /// A known player's list is the live one; otherwise the empty list is not stored.
    /// </summary>
    public List<ChosenAnswer> GetChosenAnswersForPlayer(User player) =>
        player.userId is { } id && chosenAnswers.TryGetValue(id, out var list) ? list : [];

    public ChosenAnswer? GetChosenAnswersForPlayer(User player, Question? question)
    {
        var list = GetChosenAnswersForPlayer(player);
        return question is null ? list.FirstOrDefault() : list.FirstOrDefault(a => a.questionId == question.id);
    }

    public void TrackChosenAnswerForPlayer(User player, Question question, Answer? answer, int score, float elapsedTime, string usedPowerup)
    {
        var record = new ChosenAnswer(question.id, answer?.id ?? "", score, elapsedTime, usedPowerup);
        if (Equals(player, ServerManager.currentUser)) Notifications.Analytics.TrackAnswer(record, question);
        var id = player.userId ?? "";
        if (!chosenAnswers.TryGetValue(id, out var list)) chosenAnswers[id] = list = [];
        list.Add(record);
    }
}
