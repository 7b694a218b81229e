using System.Text.Json.Nodes;

namespace Velmora.QuestionArt;

/// <summary>
/// Puts the picture questions into their topics' question files. The written questions belong to their
/// authors and are kept exactly; this tool owns the picture questions numbered from 101 up and rewrites them.
/// Written questions may be numbered past the pictures too (a topic's numbers just go on), so a question is
/// the tool's only when it is both a picture question and in that range, and a picture question that would
/// take a written question's id stops the merge instead of overwriting it.
/// </summary>
public static class QuestionFileMerger
{
    public const int FirstPictureNumber = 101;

    public static void Merge(string questionsDirectory, IEnumerable<PictureQuestion> questions)
    {
        foreach (var topic in questions.GroupBy(q => q.Topic))
        {
            var path = Path.Combine(questionsDirectory, topic.Key + ".json");
            var root = File.Exists(path)
                ? JsonNode.Parse(File.ReadAllText(path))!.AsObject()
                : new JsonObject { ["topicId"] = topic.Key, ["questions"] = new JsonArray() };
            var list = root["questions"]!.AsArray();
            var written = list.Where(q => !IsOwnedPicture(q, topic.Key)).Select(q => q!.DeepClone()).ToList();
            var writtenIds = written.Select(q => q["id"]?.GetValue<string>()).ToHashSet();
            if (topic.FirstOrDefault(q => writtenIds.Contains(q.Id)) is { } taken)
                throw new InvalidOperationException($"{taken.Id} is already a written question in {path}: number the pictures past it");
            // in number order, so written questions numbered past the pictures stay after them
            var merged = new JsonArray([.. written.Concat(topic.Select(q => (JsonNode)q.ToJson())).OrderBy(q => NumberOf(q, topic.Key))]);
            root["questions"] = merged;
            File.WriteAllText(path, QuestionFileFormat.Write(root));
        }
    }

    private static int NumberOf(JsonNode question, string topic) =>
        question["id"]?.GetValue<string>() is { } id && id.StartsWith(topic + "-", StringComparison.Ordinal)
        && int.TryParse(id[(topic.Length + 1)..], out var n) ? n : int.MaxValue;

    private static bool IsOwnedPicture(JsonNode? question, string topic) =>
        question?["type"]?.GetValue<string>() is { } type && type != "Textual"
        && question["id"]?.GetValue<string>() is { } id && id.StartsWith(topic + "-", StringComparison.Ordinal)
        && int.TryParse(id[(topic.Length + 1)..], out var n) && n >= FirstPictureNumber;
}
