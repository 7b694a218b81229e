/*
 * Copies an answer's id, correctness, text and picture name out of backend JSON; the constructor
 * leaves the picture itself null.
 */
using Velmora.Client.Util;
using Velmora.Engine.Drawing;

namespace Velmora.Client.Battle;

/// <summary>One answer of a question as the backend serves it.</summary>
public sealed class Answer
{
    public string id = "";
    public bool isCorrectAnswer;
    public string? description;
    public string? imageName;
    public Texture? image;

    public Answer() { }

    public Answer(JsonValue data)
    {
        id = data.GetString("ID");
        isCorrectAnswer = data.GetBool("Correct");
        // A Description that is missing or not a JSON string, such as the number 7, is passed on
        // as null.
        description = TextUnescape.Apply(data.GetField("Description")?.IsString == true ? data.GetString("Description") : null);
        imageName = data.GetField("ImageID")?.IsString == true ? data.GetString("ImageID") : null;
    }
}
