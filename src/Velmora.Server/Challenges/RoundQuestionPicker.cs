namespace Velmora.Server.Challenges;

/// <summary>
/// Chooses a round's topic and questions. A battle meets every topic once before any topic comes back, and
/// a player is not shown questions seen recently while the topic still has others to offer.
/// </summary>
public sealed class RoundQuestionPicker(IReadOnlyDictionary<string, IReadOnlyList<ServedQuestion>> bank, Random random)
{
    public ServedRound Pick(int round, IEnumerable<string> topicsUsedInBattle, IReadOnlySet<string> recentlySeen)
    {
        var count = RoundRules.QuestionsInRound(round);
        var playable = bank.Where(t => t.Value.Count >= count).Select(t => t.Key).OrderBy(t => t, StringComparer.Ordinal).ToList();
        if (playable.Count == 0) throw new InvalidOperationException($"no topic has {count} questions for round {round}");

        var used = topicsUsedInBattle.ToList();
        // once every topic has been played, the cycle starts again with those used least
        var fresh = playable.Where(t => !used.Contains(t)).ToList();
        var candidates = fresh.Count > 0
            ? fresh
            : playable.GroupBy(t => used.Count(u => u == t)).OrderBy(g => g.Key).First().ToList();
        var topic = candidates[random.Next(candidates.Count)];

        var questions = bank[topic];
        var unseen = questions.Where(q => !recentlySeen.Contains(q.Id)).ToList();
        var seen = questions.Where(q => recentlySeen.Contains(q.Id)).ToList();
        var chosen = Shuffled(unseen).Concat(Shuffled(seen)).Take(count).ToList();
        return new ServedRound(topic, chosen);
    }

    private List<ServedQuestion> Shuffled(List<ServedQuestion> items)
    {
        var list = items.ToList();
        for (var n = list.Count; n > 1; n--)
        {
            var k = random.Next(n);
            (list[n - 1], list[k]) = (list[k], list[n - 1]);
        }
        return list;
    }
}
