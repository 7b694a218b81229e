/*
 * Runs the content command line in-process against temporary content folders and checks exit code,
 * output and error text. Exit code 0 means success, 1 means faults in the content or the imported
 * file, and 2 means a command that was not understood. Most tests start from a sound
 * ContentFolder, change one or two things and look for exactly that effect. The expected counts
 * rest on what ContentFolder generates, so changing the fixture means changing them too.
 */
using System.Text.Json.Nodes;
using Velmora.Content.Cli;
using Velmora.Content.Tests.Fixtures;

namespace Velmora.Content.Tests.Cli;

public class ContentCliTests
{
    /// <summary>
    /// Both writers are created per call, so a test that runs two commands gets separate texts.
    /// </summary>
    static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = ContentCli.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Trimming removes the carriage return that Windows line ends leave after splitting at \n.
    /// </summary>
    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void Report_gives_one_line_per_topic_and_one_for_the_texts()
    {
        using var folder = new ContentFolder();

        var (code, output, _) = Run("report", folder.Path);

        Assert.Equal(0, code);
        Assert.Equal(["topic geography: en 44, de 44, pictures 5", "texts: en 282, de 282"], Lines(output));
    }

    [Fact]
    public void Report_counts_what_is_there_when_a_language_is_short_and_exits_with_1()
    {
        using var folder = new ContentFolder();
        // Removing one German block and one German text lowers just the German counts, from 44 to
        // 43 and from 282 to 281. The report still prints in full, while the error output points
        // to the validate command.
        folder.EditQuestion(3, q => q.Remove("de"));
        folder.Edit("texts/de.json", t => t.Remove("yes"));

        var (code, output, error) = Run("report", folder.Path);

        Assert.Equal(1, code);
        Assert.Equal(["topic geography: en 44, de 43, pictures 5", "texts: en 282, de 281"], Lines(output));
        Assert.Contains("content validate", error);
    }

    [Fact]
    public void Validate_exits_with_0_on_sound_content_and_with_1_listing_every_fault()
    {
        using var folder = new ContentFolder();
        // The untouched folder must pass first; otherwise the two faults below could not be put
        // down to the edits.
        Assert.Equal(0, Run("validate", folder.Path).Code);

        // Question 4 is left with a single wrong answer in English, and the edit after it removes
        // a text. Faults from different files must be listed in one run, with a total of 2.
        folder.EditQuestion(4, q => q["en"]!["wrong"] = new JsonArray("One"));
        folder.Edit("texts/en.json", t => t.Remove("no"));
        var (code, _, error) = Run("validate", folder.Path);

        Assert.Equal(1, code);
        Assert.Contains("questions/geography.json: geography-004 (en): 1 wrong answers", error);
        Assert.Contains("texts/en.json: no: text is missing", error);
        Assert.Contains("2 faults", error);
    }

    [Fact]
    public void Import_shows_what_a_questions_file_would_add_and_change()
    {
        using var folder = new ContentFolder();
        // The second folder starts with the same questions as the first, so the import sees
        // nothing but the edits made here as differences.
        using var incoming = new ContentFolder();
        incoming.Edit("questions/geography.json", f =>
        {
            var list = f["questions"]!.AsArray();
            list[4]!["en"]!["feedback"] = "A better explanation.";
            // The list counts from 0, so index 5 is question 6. It is cloned because a JSON node
            // can have just one parent and could not be added to the list again.
            var added = list[5]!.DeepClone().AsObject();
            added["id"] = "geography-100";
            added["en"]!["text"] = "Which new answer is right?";
            added["de"]!["text"] = "Welche neue Antwort stimmt?";
            // a new question, not question 6 in other words (the import would refuse that as asked already)
            added["en"]!["right"] = "Right 100";
            added["de"]!["right"] = "Richtig 100";
            list.Add(added);
        });

        var (code, output, _) = Run("import", Path.Combine(incoming.Path, "questions", "geography.json"), folder.Path);

        Assert.Equal(0, code);
        var lines = Lines(output);
        // Of the 44 existing questions one has new feedback and 43 are the same; the added one is
        // counted separately. Only the line's end is compared.
        Assert.EndsWith("into topic geography: 1 new, 1 changed, 43 unchanged", lines[0]);
        Assert.Equal("new     geography-100: Which new answer is right?", lines[1]);
        Assert.Equal("changed geography-005: Which answer is right in question 5?", lines[2]);
    }

    /// <summary>
    /// The cases are an unknown topic, a question without its German block, a picture the content
    /// lacks, and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("{\"topicId\":\"cooking\",\"questions\":[]}", "\"cooking\" is not a topic")]
    [InlineData("{\"topicId\":\"geography\",\"questions\":[{\"id\":\"geography-200\",\"type\":\"Textual\",\"difficulty\":1,\"en\":{\"text\":\"Q?\",\"right\":\"A\",\"wrong\":[\"B\",\"C\"],\"feedback\":\"F.\"}}]}", "geography-200: \"de\" is missing")]
    [InlineData("{\"topicId\":\"geography\",\"questions\":[{\"id\":\"geography-200\",\"type\":\"ShowAndTell\",\"picture\":\"map-moon\",\"difficulty\":1,\"en\":{\"text\":\"Q?\",\"right\":\"A\",\"wrong\":[\"B\",\"C\"],\"feedback\":\"F.\"},\"de\":{\"text\":\"F?\",\"right\":\"A\",\"wrong\":[\"B\",\"C\"],\"feedback\":\"F.\"}}]}", "picture \"map-moon\" is not in the content's pictures")]
    [InlineData("{\"topicId\":\"geography\", \"questions\": [", "not valid JSON")]
    public void Import_refuses_a_file_that_breaks_a_rule(string file, string fault)
    {
        using var folder = new ContentFolder();
        var path = Path.Combine(folder.Path, "incoming.json");
        File.WriteAllText(path, file);

        var (code, output, error) = Run("import", path, folder.Path);

        Assert.Equal(1, code);
        Assert.Contains(fault, error);
        Assert.Contains("nothing would be imported", error);
        // A refused file leaves the normal output empty, so no partial list of changes appears.
        Assert.Empty(output);
    }

    /// <summary>
    /// The cases are no arguments at all, an unknown command, one argument too many for validate
    /// and none for import.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("publish")]
    [InlineData("validate", "a", "b")]
    [InlineData("import")]
    public void A_command_it_does_not_know_prints_the_usage_and_exits_with_2(params string[] args)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains("usage: content validate", error);
    }
}
