using System.Text.Json.Nodes;

namespace Velmora.QuestionArt;

/// <summary>
/// Puts the picture questions into their topics' question files. The written questions (numbers below 101)
/// belong to their authors and are kept exactly; this tool owns the numbers from 101 up and rewrites them.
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
            var written = list.Where(q => !IsPictureNumber(q?["id"]?.GetValue<string>(), topic.Key)).Select(q => q!.DeepClone()).ToList();
            var merged = new JsonArray([.. written, .. topic.OrderBy(q => q.Number).Select(q => (JsonNode)q.ToJson())]);
            root["questions"] = merged;
            File.WriteAllText(path, QuestionFileFormat.Write(root));
        }
    }

    private static bool IsPictureNumber(string? id, string topic) =>
        id is not null && id.StartsWith(topic + "-", StringComparison.Ordinal)
        && int.TryParse(id[(topic.Length + 1)..], out var n) && n >= FirstPictureNumber;
}
