using System.Text.Json.Nodes;
using SkiaSharp;

namespace Velmora.QuestionArt;

/// <summary>One language's texts of a picture question.</summary>
public sealed record Texts(string Text, string Right, string[] Wrong, string Feedback);

/// <summary>A picture drawn for a question, under the short code the service serves it by.</summary>
public sealed record DrawnPicture(string Code, int Width, int Height, Action<SKCanvas, SKRect> Draw);

/// <summary>
/// A question whose picture is drawn by code. ShowAndTell questions carry one picture; VisualOverload
/// questions carry one picture per answer, right first and the wrong ones in answer order. <see cref="Cues"/> says what
/// besides colour tells the answers apart, for questions about colours.
/// </summary>
public sealed record PictureQuestion(string Topic, int Number, int Difficulty, Texts En, Texts De, IReadOnlyList<DrawnPicture> Pictures, bool PicturesAreAnswers = false)
{
    public IReadOnlyList<string> Cues { get; init; } = [];

    public string Id => $"{Topic}-{Number:000}";

    public JsonObject ToJson()
    {
        var question = new JsonObject
        {
            ["id"] = Id,
            ["type"] = PicturesAreAnswers ? "VisualOverload" : "ShowAndTell",
            ["difficulty"] = Difficulty,
        };
        if (Cues.Count > 0) question["cues"] = new JsonArray(Cues.Select(c => (JsonNode)c).ToArray());
        if (!PicturesAreAnswers) question["picture"] = Pictures[0].Code;
        question["en"] = Block(En);
        question["de"] = Block(De);
        return question;
    }

    private JsonObject Block(Texts texts)
    {
        var block = new JsonObject
        {
            ["text"] = texts.Text,
            ["right"] = texts.Right,
            ["wrong"] = new JsonArray(texts.Wrong.Select(w => (JsonNode)w).ToArray()),
            ["feedback"] = texts.Feedback,
        };
        if (PicturesAreAnswers)
        {
            block["rightPicture"] = Pictures[0].Code;
            block["wrongPictures"] = new JsonArray(Pictures.Skip(1).Select(p => (JsonNode)p.Code).ToArray());
        }
        return block;
    }
}
