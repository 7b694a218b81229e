/*
 * Turns one JSON question object into typed fields; optional ones fall back to null, an empty list
 * or a default time when missing or of another type. Answers are shuffled after they are built, so
 * their position says nothing about the served order and lookups go by id or by the correct flag.
 * The picture is only named here; Round downloads it later and stores it in image.
 */
using Velmora.Client.Util;
using Velmora.Engine.Drawing;

namespace Velmora.Client.Battle;

/// <summary>A question of a round, built from the backend's question object; its answers are shuffled once, when built.</summary>
public sealed class Question
{
    public enum Type { Textual = 0, ShowAndTell = 1, VisualOverload = 2 }

    public const float DefaultQuestionTime = 3;
    public const float DefaultAnswerTime = 10;

    /// <summary>The session's shuffle source (tests put a seeded one here); the shared one outside a session.</summary>
    public static Random ShuffleRandom
    {
        get => ClientSession.Active?.shuffleRandom ?? Random.Shared;
        set => ClientSession.Current.shuffleRandom = value;
    }

    public string id = "";
    public string? description;
    public string? imageName;
    public string? feedback;
    public Type questionType;
    public string? campaign;
    public List<string> categories = [];
    public List<Answer> answers = [];
    public float questionTime = DefaultQuestionTime;
    public float answerTime = DefaultAnswerTime;
    public Learnable? learnable;
    public Texture? image;

    public Question(JsonValue data)
    {
        id = data.GetString("ID");
        description = TextUnescape.Apply(OptionalString(data, "Description"));
        imageName = OptionalString(data, "ImageID");
        feedback = TextUnescape.Apply(OptionalString(data, "Feedback"));
        // A missing or unknown type counts as Textual.
        questionType = OptionalString(data, "Question type") switch
        {
            "ShowAndTell" => Type.ShowAndTell,
            "VisualOverload" => Type.VisualOverload,
            _ => Type.Textual,
        };
        campaign = OptionalString(data, "CampaignID");
        categories = data.GetField("Categories")?.AsStringList() ?? [];
        answers = (data.GetField("Answers")?.Elements ?? []).Where(a => a.IsObject).Select(a => new Answer(a)).ToList();
        Shuffle(answers);
        questionTime = data.GetField("QuestionTime") is { IsNumber: true } q ? (float)q.Number : DefaultQuestionTime;
        // Round.RegisterAnswer divides the seconds left by this: with 10 here and a maximum of 3,
        // 5 seconds left give (int)(1.5 + 1) = 2 gems.
        answerTime = data.GetField("AnswerTime") is { IsNumber: true } t ? (float)t.Number : DefaultAnswerTime;
        learnable = Learnable.From(data.GetField("Learnable"));
    }

    public Answer? CorrectAnswer() => answers.FirstOrDefault(a => a.isCorrectAnswer);

    /// <summary>
    /// Null when no answer has the id; the first match wins if ids repeat.
    /// </summary>
    public Answer? GetAnswerById(string answerId) => answers.FirstOrDefault(a => a.id == answerId);

    /// <summary>Fisher–Yates from the end.</summary>
    private static void Shuffle<T>(List<T> items)
    {
        // The first n items are still unplaced; Next(n) may pick the last of them, which then
        // stays put. Four items take three swaps.
        for (var n = items.Count; n >= 2; n--)
        {
            var k = ShuffleRandom.Next(n);
            (items[n - 1], items[k]) = (items[k], items[n - 1]);
        }
    }

    private static string? OptionalString(JsonValue data, string key) =>
        data.GetField(key) is { IsString: true } v ? v.Text : null;
}
