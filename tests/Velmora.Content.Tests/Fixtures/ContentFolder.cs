/*
 * Builds a complete content folder on disk that tests can damage and then hand to the content
 * tools. The constructor copies the shipped settings and texts, cuts the topics down to one, and
 * writes tiny pictures and generated questions. Tests then change files through Edit, EditQuestion
 * or WriteText, and Dispose deletes the folder. Each instance has its own directory, so tests do
 * not see one another's changes.
 */
using System.Text.Json.Nodes;

namespace Velmora.Content.Tests.Fixtures;

/// <summary>
/// A small, sound content folder in a temporary directory: the shipped settings and texts, one
/// topic with just enough generated questions for the longest battle, and two picture questions.
/// Tests break one thing in it and look for the fault.
/// </summary>
public sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// The command line tests expect this number in their report and import counts, so the two must
    /// change together.
    /// </summary>
    public const int QuestionCount = 44;
    public const string Topic = "geography";

    // 1 × 1 transparent PNG
    static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");

    /// <summary>
    /// This property hides the Path class inside the type, which is why the code below writes
    /// System.IO.Path in full.
    /// </summary>
    public string Path { get; }

    public ContentFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(System.IO.Path.Combine(Path, "texts"));
        Directory.CreateDirectory(System.IO.Path.Combine(Path, "questions"));
        Directory.CreateDirectory(System.IO.Path.Combine(Path, "pictures"));
        var shipped = ContentLibrary.DefaultDirectory;
        foreach (var file in new[] { "remote-config.json", "languages.json", "invite-message.json", "xp-thresholds.json", "game-rules.json", "texts/en.json", "texts/de.json" })
            File.Copy(System.IO.Path.Combine(shipped, file), System.IO.Path.Combine(Path, file));

        var topics = Read("topics.json", shipped);
        // The topic is cloned because the node still belongs to the array it was read from, and a
        // node with a parent cannot be put into another array.
        var geography = topics["topics"]!.AsArray().First(t => (string)t!["id"]! == Topic)!.DeepClone();
        topics["topics"] = new JsonArray(geography);
        Write("topics.json", topics);

        // These five files are the pictures that the report counts, and they cover each name used
        // by the questions below.
        foreach (var code in new[] { "flag-red", "flag-blue", "flag-green", "flag-white", "map-nile" })
            File.WriteAllBytes(System.IO.Path.Combine(Path, "pictures", code + ".png"), TinyPng);
        Write($"questions/{Topic}.json", Questions());
    }

    /// <summary>
    /// The number is padded to three digits, so 4 gives geography-004.
    /// </summary>
    public static string QuestionId(int n) => $"{Topic}-{n:000}";

    static JsonObject Questions()
    {
        var list = new JsonArray();
        // Numbers start at 1 and are part of the texts and answers, which keeps the questions
        // distinct. Difficulty runs through 2, 3, 1 and so stays between 1 and 3.
        for (var n = 1; n <= QuestionCount; n++)
        {
            var q = new JsonObject
            {
                ["id"] = QuestionId(n),
                ["type"] = "Textual",
                ["difficulty"] = 1 + n % 3,
                ["en"] = Block($"Which answer is right in question {n}?", $"Right {n}", [$"Wrong {n}a", $"Wrong {n}b", $"Wrong {n}c"], "Because it is."),
                ["de"] = Block($"Welche Antwort stimmt bei Frage {n}?", $"Richtig {n}", [$"Falsch {n}a", $"Falsch {n}b", $"Falsch {n}c"], "Weil es so ist."),
            };
            list.Add(q);
        }
        // Questions 1 and 2 become the picture questions and question 3 gets the learnable text,
        // while the rest stay plain. A test that needs a plain question should therefore pick
        // number 4 or higher.
        var showAndTell = list[0]!.AsObject();
        showAndTell["type"] = "ShowAndTell";
        showAndTell["picture"] = "map-nile";
        var visual = list[1]!.AsObject();
        visual["type"] = "VisualOverload";
        foreach (var language in new[] { "en", "de" })
        {
            // Picture names are set in each language block, whereas the picture of question 1 sits
            // on the question itself.
            visual[language]!["rightPicture"] = "flag-red";
            visual[language]!["wrongPictures"] = new JsonArray("flag-blue", "flag-green", "flag-white");
        }
        list[2]!["en"]!["learnable"] = new JsonObject { ["title"] = "Rivers", ["description"] = "The Nile is long." };
        list[2]!["de"]!["learnable"] = new JsonObject { ["title"] = "Flüsse", ["description"] = "Der Nil ist lang." };
        return new JsonObject { ["topicId"] = Topic, ["questions"] = list };
    }

    static JsonObject Block(string text, string right, string[] wrong, string feedback) => new()
    {
        ["text"] = text,
        ["right"] = right,
        ["wrong"] = new JsonArray(wrong.Select(w => (JsonNode)w).ToArray()),
        ["feedback"] = feedback,
    };

    /// <summary>
    /// Without a folder the file is read from this temporary one; the constructor passes the
    /// shipped directory to read the original topics. A file whose root is not an object makes
    /// AsObject throw.
    /// </summary>
    public JsonObject Read(string file, string? folder = null) =>
        JsonNode.Parse(File.ReadAllText(System.IO.Path.Combine(folder ?? Path, file)))!.AsObject();

    public void Write(string file, JsonNode content) =>
        File.WriteAllText(System.IO.Path.Combine(Path, file), content.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));

    /// <summary>
    /// Writes the text unchecked, so a test can also store a file that is not valid JSON.
    /// </summary>
    public void WriteText(string file, string text) => File.WriteAllText(System.IO.Path.Combine(Path, file), text);

    /// <summary>Reads a file, lets <paramref name="change"/> alter it, writes it back.</summary>
    public void Edit(string file, Action<JsonObject> change)
    {
        var content = Read(file);
        change(content);
        Write(file, content);
    }

    /// <summary>Alters one question of the topic's file by its number.</summary>
    public void EditQuestion(int n, Action<JsonObject> change) =>
        Edit($"questions/{Topic}.json", f => change(f["questions"]!.AsArray()[n - 1]!.AsObject()));

    public void Dispose()
    {
        // A file that is still open must not fail a test that has otherwise passed, so an
        // IOException leaves the directory behind. Other exceptions still come through.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
