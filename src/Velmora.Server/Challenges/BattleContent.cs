using System.Text.Json.Nodes;
using Velmora.Content;
using Velmora.Server.Content;

namespace Velmora.Server.Challenges;

/// <summary>
/// What battles read of the content: the question bank of the enabled topics, the question objects in a
/// player's language, and the settings of forfeits, reminders and limits. Without a content library (tests
/// of other concerns) there are no questions, and the settings come from the remote configuration.
/// </summary>
public sealed class BattleContent
{
    private const double DefaultForfeitHours = 48;
    private readonly ContentLibrary? library;
    private readonly LibraryContent? served;

    public BattleContent(IGameContent content)
    {
        served = content as LibraryContent;
        library = served?.Library;
        ForfeitHours = library?.ChallengeForfeitTimeInHours
                       ?? (content.RemoteConfigFor(null)["challengeForfeitTimeInHours"] is JsonValue v && v.TryGetValue<double>(out var h)
                           ? h
                           : DefaultForfeitHours);
        WarningHoursBefore = library?.GameRules.ForfeitWarningHoursBefore ?? 6;
        MaxChallengesPerDay = library?.GameRules.MaxChallengesPerDay ?? 30;
        RecentQuestionsAvoided = library?.GameRules.RecentQuestionsAvoided ?? 150;
    }

    /// <summary>The playable questions by topic, with the questions imported so far.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<ServedQuestion>> Bank
    {
        get
        {
            var now = Library;
            if (now is null) return new Dictionary<string, IReadOnlyList<ServedQuestion>>();
            var cached = bank;
            if (cached.Of == now) return cached.Questions;
            // an import hands over a new library; the bank is rebuilt once per library, not per round
            var questions = now.EnabledTopics.ToDictionary(t => t.Id, t => (IReadOnlyList<ServedQuestion>)now.Questions(t.Id)
                .Select(q => new ServedQuestion(q.Id, q.RightAnswerId, q.AnswerIds, q.AnswerTime)).ToList());
            bank = (now, questions);
            return questions;
        }
    }

    private (ContentLibrary? Of, IReadOnlyDictionary<string, IReadOnlyList<ServedQuestion>> Questions) bank = (null, new Dictionary<string, IReadOnlyList<ServedQuestion>>());

    public double ForfeitHours { get; }
    public double WarningHoursBefore { get; }
    public int MaxChallengesPerDay { get; }
    public int RecentQuestionsAvoided { get; }

    /// <summary>The content as served now; the settings above were read from it at start.</summary>
    public ContentLibrary? Library => served?.Library ?? library;

    /// <summary>The "scriptData" of a "GetQuestionsForRound" answer for a served round, in the language or the default one.</summary>
    public JsonObject RoundQuestions(ServedRound round, string? language)
    {
        if (Library is not { } now) throw new InvalidOperationException("battles need the content library");
        var questions = round.Questions.Select(q => now.FindQuestion(q.Id)
            ?? throw new InvalidOperationException($"served question {q.Id} is no longer in the content"));
        return now.RoundQuestions(round.TopicId, questions, language);
    }
}
