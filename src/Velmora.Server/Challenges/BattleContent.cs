using System.Text.Json.Nodes;
using Velmora.Content;
using Velmora.Server.Content;

namespace Velmora.Server.Challenges;

/// <summary>
/// What battles read of the content: the question bank of the enabled topics, the question objects in a
/// player's language, and the settings of forfeits, reminders, limits and bots. It follows the content as served
/// now, so questions an operator imports reach the next round dealt. Without a content library (tests of other
/// concerns) there are no questions, and the settings come from the remote configuration.
/// </summary>
public sealed class BattleContent(IGameContent content, Settings.ServerSettings settings)
{
    private const double DefaultForfeitHours = 48;
    private Snapshot? snapshot;

    private sealed record Snapshot(ContentLibrary Library, IReadOnlyDictionary<string, IReadOnlyList<ServedQuestion>> Bank);

    public ContentLibrary? Library => (content as LibraryContent)?.Library;

    /// <summary>The playable questions by topic.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<ServedQuestion>> Bank
    {
        get
        {
            if (Library is not { } library) return new Dictionary<string, IReadOnlyList<ServedQuestion>>();
            var known = Volatile.Read(ref snapshot);
            if (known?.Library == library) return known.Bank;
            var bank = library.EnabledTopics.ToDictionary(t => t.Id, t => (IReadOnlyList<ServedQuestion>)library.Questions(t.Id)
                .Select(q => new ServedQuestion(q.Id, q.RightAnswerId, q.AnswerIds, q.AnswerTime, q.QuestionTime)).ToList());
            Volatile.Write(ref snapshot, new Snapshot(library, bank));
            return bank;
        }
    }

    public double ForfeitHours =>
        Library?.ChallengeForfeitTimeInHours
        ?? (content.RemoteConfigFor(null)["challengeForfeitTimeInHours"] is JsonValue v && v.TryGetValue<double>(out var h) ? h : DefaultForfeitHours);

    public double WarningHoursBefore => Library?.GameRules.ForfeitWarningHoursBefore ?? 6;
    public int MaxChallengesPerDay => Library?.GameRules.MaxChallengesPerDay ?? 30;
    public int RecentQuestionsAvoided => Library?.GameRules.RecentQuestionsAvoided ?? 150;
    public int WithholdAfterReports => settings.Questions.WithholdAfterReports;

    /// <summary>Seconds an open battle waits for a person before a bot joins, and a bot waits before it plays its turn; 0: no bots (Bots:Enabled false).</summary>
    public int BotJoinAfterSeconds => settings.Bots.Enabled ? Library?.GameRules.BotJoinAfterSeconds ?? 0 : 0;

    /// <summary>The "scriptData" of a "GetQuestionsForRound" answer for a served round, in the language or the default one.</summary>
    public JsonObject RoundQuestions(ServedRound round, string? language)
    {
        var library = Library ?? throw new InvalidOperationException("battles need the content library");
        var questions = round.Questions.Select(q => library.FindQuestion(q.Id)
            ?? throw new InvalidOperationException($"served question {q.Id} is no longer in the content"));
        return library.RoundQuestions(round.TopicId, questions, language);
    }
}
