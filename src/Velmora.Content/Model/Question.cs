namespace Velmora.Content.Model;

/// <summary>
/// One question with its texts in every language. Its answer ids do not depend on the language, so
/// two players reading different languages give comparable answers: the right one is the id plus
/// "-a", the wrong ones "-b", "-c", "-d" in file order.
/// </summary>
public sealed class Question
{
    public const double DefaultAnswerTime = 10;
    public const double DefaultQuestionTime = 3;

    public required string Id { get; init; }
    public required string TopicId { get; init; }
    public QuestionType Type { get; init; } = QuestionType.Textual;

    /// <summary>1: most players know it; 2: a keen player does; 3: an expert does.</summary>
    public int Difficulty { get; init; } = 1;

    /// <summary>
    /// The difficulty for players of one language: a language block may set its own where knowing the answer depends
    /// on where the player lives (a German player finds "Bundesliga" easy); else the question's.
    /// </summary>
    public int DifficultyIn(string language) => Texts.TryGetValue(language, out var text) && text.Difficulty is { } own ? own : Difficulty;

    /// <summary>What besides colour tells a picture question's answers apart ("label", "pattern", "mark", "position", "text").</summary>
    public IReadOnlyList<string> Cues { get; init; } = [];

    /// <summary>Seconds to answer.</summary>
    public double AnswerTime { get; init; } = DefaultAnswerTime;

    /// <summary>Seconds to read the question before the answer clock starts.</summary>
    public double QuestionTime { get; init; } = DefaultQuestionTime;

    /// <summary>The texts per language code.</summary>
    public required IReadOnlyDictionary<string, QuestionText> Texts { get; init; }

    public string RightAnswerId => Id + "-a";

    /// <summary>The answer ids in file order: the right one first, then the wrong ones.</summary>
    public IReadOnlyList<string> AnswerIds
    {
        get
        {
            var wrong = Texts.Values.FirstOrDefault()?.Wrong.Count ?? 0;
            return [RightAnswerId, .. Enumerable.Range(0, wrong).Select(WrongAnswerId)];
        }
    }

    public bool IsRightAnswer(string? answerId) => answerId == RightAnswerId;

    public bool HasAnswer(string? answerId) => answerId is not null && AnswerIds.Contains(answerId);

    public string WrongAnswerId(int index) => $"{Id}-{(char)('b' + index)}";
}
