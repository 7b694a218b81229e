/*
 * Turns a question and its text in one language into the JSON object sent to the client. Build
 * combines language-independent data (ids, type, times) with the given text, and Answer shapes
 * each entry of the answer array. Every call creates fresh nodes, which matters because a JsonNode
 * can have only one parent.
 */
using System.Text.Json.Nodes;
using Velmora.Content.Model;

namespace Velmora.Content.Questions;

/// <summary>Builds the question objects the client reads, with the client's own key names.</summary>
static class QuestionObjects
{
    public static JsonObject Build(Question question, QuestionText text)
    {
        var answers = new JsonArray { Answer(question.RightAnswerId, true, text.Right, text.RightPicture) };
        // Wrong answers, ids and pictures are paired by index: i = 1 gives the id ending in "-c"
        // and the second picture. A shorter picture list leaves the remaining answers without one.
        for (var i = 0; i < text.Wrong.Count; i++)
            answers.Add(Answer(question.WrongAnswerId(i), false, text.Wrong[i], i < text.WrongPictures.Count ? text.WrongPictures[i] : null));

        var obj = new JsonObject
        {
            ["ID"] = question.Id,
            ["Description"] = text.Text,
            ["Answers"] = answers,
            ["Feedback"] = text.Feedback,
            ["Question type"] = question.Type.ToString(),
            ["QuestionTime"] = question.QuestionTime,
            ["AnswerTime"] = question.AnswerTime,
            ["Categories"] = new JsonArray(question.TopicId),
        };
        // The client downloads every picture it is given, so a question without one names none.
        if (question.Type == QuestionType.ShowAndTell && text.Picture is not null) obj["ImageID"] = text.Picture;
        if (text.Learnable is not null)
            obj["Learnable"] = new JsonObject { ["Title"] = text.Learnable.Title, ["Description"] = text.Learnable.Description };
        return obj;
    }

    static JsonObject Answer(string id, bool correct, string description, string? picture)
    {
        var answer = new JsonObject { ["ID"] = id, ["Correct"] = correct, ["Description"] = description };
        // The key is left out, not written as null, when the answer has no picture.
        if (picture is not null) answer["ImageID"] = picture;
        return answer;
    }
}
