/*
 * Runs the operator's import command against the data directory of a running service and checks
 * what the service then serves. Each test writes a questions file, passes it to the command and
 * looks at the exit code and output, then at the question bank or the store. The service and the
 * command meet only through the shared directory, so a new question shows up after a poll, which
 * the tests trigger by moving the service's clock, or after a restart.
 */
using System.Text.Json.Nodes;
using Velmora.Content;
using Velmora.Server.Challenges;
using Velmora.Server.Content;
using Velmora.Server.Operator;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Content;

/// <summary>An operator imports a questions file into a running service, which serves it without a restart.</summary>
public sealed class QuestionImportTests : IAsyncLifetime
{
    /// <summary>
    /// Holds the service's data and the question files alike. xUnit creates a new instance of the
    /// class for each test, so imports do not leak from one test to another.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("velmora-import-").FullName;
    private Service service = null!;

    public async Task InitializeAsync() =>
        service = await Service.Run(o => { Service.RealContent(o); o.DataDirectory = data; });

    /// <summary>
    /// The service has to stop before its data directory is deleted from under it. After the
    /// restart test the field holds the second service, which is the one stopped here.
    /// </summary>
    public async Task DisposeAsync()
    {
        await service.DisposeAsync();
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public async Task An_imported_question_is_served_in_both_languages_after_the_next_poll()
    {
        var file = QuestionsFile("space", "space-201", germanText: "Um welchen Planeten kreist der Mond Europa, unter dessen Eis ein Ozean liegen könnte?");

        var (exit, output, _) = await Import(file);

        Assert.Equal((0, true), (exit, output.Contains("1 new")));
        var battles = service.Get<BattleContent>();
        // The clock has not been moved yet, so the import is stored but the running service still
        // serves its old bank.
        Assert.DoesNotContain(battles.Bank["space"], q => q.Id == "space-201");

        // the poller's timer may be set only after the first move of the clock (hosted services start on their own thread)
        await Eventually(() =>
        {
            if (battles.Bank["space"].Any(q => q.Id == "space-201")) return true;
            service.Time.Advance(QuestionImportPoller.Interval);
            return false;
        });

        // A round of just the imported question, made by hand so that its texts can be asked for
        // without the picker having to choose it.
        var round = new ServedRound("space", [battles.Bank["space"].Single(q => q.Id == "space-201")]);
        var german = battles.RoundQuestions(round, "de")["questions"]![0]!;
        Assert.Equal("space-201", german["ID"]!.GetValue<string>());
        Assert.Equal("Um welchen Planeten kreist der Mond Europa, unter dessen Eis ein Ozean liegen könnte?", german["Description"]!.GetValue<string>());
        // Sorted before comparing, so the order in which the answers are served does not matter.
        Assert.Equal(["space-201-a", "space-201-b", "space-201-c", "space-201-d"],
            german["Answers"]!.AsArray().Select(a => a!["ID"]!.GetValue<string>()).Order());
    }

    [Fact]
    public async Task A_broken_file_is_refused_naming_the_entry_and_nothing_is_stored()
    {
        // Without a German text the file has no German block, and that is what makes the entry
        // invalid.
        var file = QuestionsFile("space", "space-202", germanText: null);

        var (exit, _, errors) = await Import(file);

        Assert.Equal(1, exit);
        Assert.Contains("space-202", errors);
        // The exit code alone would not show a partly stored import, so the store itself is
        // counted.
        Assert.Equal(0, await service.Server.Store.QuestionImports.Count(CancellationToken.None));
    }

    [Fact]
    public async Task Imports_survive_a_restart_of_the_service()
    {
        Assert.Equal(0, (await Import(QuestionsFile("space", "space-203", "Welcher Planet hat einen Mond, unter dessen Eis ein Ozean liegen könnte?"))).Exit);
        await service.DisposeAsync();

        service = await Service.Run(o => { Service.RealContent(o); o.DataDirectory = data; });

        // No clock is moved here, so the question must have been loaded while the service started.
        Assert.Contains(service.Get<BattleContent>().Bank["space"], q => q.Id == "space-203");
    }

    /// <summary>
    /// Runs the command inside the test process, pointed at the same data directory as the service,
    /// and captures both of its text streams.
    /// </summary>
    private async Task<(int Exit, string Output, string Errors)> Import(string file)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        var exit = await QuestionImportCommand.Run(
            ["import", file, $"--Store:DataDirectory={data}", $"--Content:Directory={ContentLibrary.DefaultDirectory}"], output, errors);
        return (exit, output.ToString(), errors.ToString());
    }

    private string QuestionsFile(string topic, string id, string? germanText)
    {
        JsonObject Block(string text, string right, string[] wrong, string feedback) => new()
        {
            ["text"] = text, ["right"] = right, ["wrong"] = new JsonArray(wrong.Select(w => (JsonNode)w).ToArray()), ["feedback"] = feedback,
        };
        var question = new JsonObject
        {
            ["id"] = id, ["type"] = "Textual", ["difficulty"] = 1,
            // a question the bank does not ask yet: an import of one it asks already is refused
            ["en"] = Block("Around which planet does Europa orbit, a moon that may hide an ocean under its ice?", "Jupiter", ["Mars", "Venus", "Neptune"],
                "Europa is one of Jupiter's four large moons; under its icy crust there is probably a salty ocean."),
        };
        if (germanText is not null)
            question["de"] = Block(germanText, "Jupiter", ["Mars", "Venus", "Neptun"],
                "Europa ist einer der vier großen Monde des Jupiters; unter seiner Eiskruste liegt vermutlich ein salziger Ozean.");
        var path = Path.Combine(data, id + ".json");
        File.WriteAllText(path, new JsonObject { ["topicId"] = topic, ["questions"] = new JsonArray(question) }.ToJsonString());
        return path;
    }

    /// <summary>
    /// Waits by the real clock, because the condition passed in may move the service's own. The
    /// condition is tried before the deadline is looked at, so it runs at least once, and a wait of
    /// over ten seconds fails the test.
    /// </summary>
    private static async Task Eventually(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the imported questions were not served");
            await Task.Delay(20);
        }
    }
}
