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

    public BattleContent(IGameContent content)
    {
        library = (content as LibraryContent)?.Library;
        Bank = library is null
            ? new Dictionary<string, IReadOnlyList<ServedQuestion>>()
            : library.EnabledTopics.ToDictionary(t => t.Id, t => (IReadOnlyList<ServedQuestion>)library.Questions(t.Id)
                .Select(q => new ServedQuestion(q.Id, q.RightAnswerId, q.AnswerIds, q.AnswerTime)).ToList());
        ForfeitHours = library?.ChallengeForfeitTimeInHours
                       ?? (content.RemoteConfigFor(null)["challengeForfeitTimeInHours"] is JsonValue v && v.TryGetValue<double>(out var h)
                           ? h
                           : DefaultForfeitHours);
        WarningHoursBefore = library?.GameRules.ForfeitWarningHoursBefore ?? 6;
        MaxChallengesPerDay = library?.GameRules.MaxChallengesPerDay ?? 30;
        RecentQuestionsAvoided = library?.GameRules.RecentQuestionsAvoided ?? 150;
    }

    /// <summary>The playable questions by topic.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<ServedQuestion>> Bank { get; }

    public double ForfeitHours { get; }
    public double WarningHoursBefore { get; }
    public int MaxChallengesPerDay { get; }
    public int RecentQuestionsAvoided { get; }

    public ContentLibrary? Library => library;

    /// <summary>The "scriptData" of a "GetQuestionsForRound" answer for a served round, in the language or the default one.</summary>
    public JsonObject RoundQuestions(ServedRound round, string? language)
    {
        if (library is null) throw new InvalidOperationException("battles need the content library");
        var questions = round.Questions.Select(q => library.FindQuestion(q.Id)
            ?? throw new InvalidOperationException($"served question {q.Id} is no longer in the content"));
        return library.RoundQuestions(round.TopicId, questions, language);
    }
}
