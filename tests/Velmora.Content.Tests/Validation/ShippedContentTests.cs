/*
 * Runs against the content folder that ships, so these tests can fail through a change to content
 * alone. Rule faults and the amount of questions are judged by separate tests, which keeps a bank
 * that is still growing apart from one that is wrong. Two further tests tie the content to lists
 * kept elsewhere: the client's text keys, and the topic table in the README, which is found
 * through RepositoryRoot.
 */
using Velmora.Content.Model;
using Velmora.Content.Tests.Fixtures;
using Velmora.Content.Texts;

namespace Velmora.Content.Tests.Validation;

/// <summary>The content that ships: first the rules, then (separately) whether there is enough of it.</summary>
public class ShippedContentTests
{
    static readonly string Shipped = ContentLibrary.DefaultDirectory;

    [Fact]
    public void Shipped_content_breaks_no_rule()
    {
        // Faults of another kind, such as too few questions, are left out here; the next test
        // counts the questions itself.
        var broken = ContentLibrary.Validate(Shipped).Where(f => f.Kind == ContentFaultKind.Broken).Select(f => f.ToString()).ToList();
        Assert.True(broken.Count == 0, string.Join(Environment.NewLine, broken));
    }

    [Fact]
    public void Shipped_content_has_twelve_topics_with_150_text_questions_each_in_both_languages()
    {
        // Loads the shipped folder itself, because the library of ShippedSettings has no
        // questions.
        var library = ContentLibrary.Load(Shipped);

        Assert.Equal(["en", "de"], library.Languages);
        var topics = library.EnabledTopics.ToList();
        Assert.True(topics.Count >= 12, $"{topics.Count} topics");
        foreach (var topic in topics)
            foreach (var language in library.Languages)
            {
                // picture questions come on top: a bank that repeats within days is what players leave over
                var count = library.Questions(topic.Id).Count(q => q.Type == QuestionType.Textual && q.Texts.ContainsKey(language));
                // Textual questions alone count, per language: a topic with 145 of them and 20
                // picture questions fails despite its 165 in all.
                Assert.True(count >= 150, $"{topic.Id}: {count} text questions in {language}");
            }
    }

    [Fact]
    public void Every_client_text_key_is_listed_once()
    {
        // The number is kept by hand, so adding or removing a text key means changing it here.
        Assert.Equal(282, TextKeys.All.Count);
        Assert.Equal(TextKeys.All.Count, TextKeys.All.Select(k => k.Name).Distinct().Count());
    }

    /// <summary>
    /// Reads the table below "## Topics": Skip(2) drops the header and the separator line, and the
    /// rows end at the first line that does not start with "| ". The cells are id, English title
    /// and German title. Empty cells are removed by the split, so a blank one would shift those
    /// after it to the left.
    /// </summary>
    [Fact]
    public void Topic_names_are_the_ones_the_topic_table_fixes()
    {
        // The names players see must agree with the names the question writers and artists work to.
        var readme = File.ReadAllLines(Path.Combine(RepositoryRoot(), "src", "Velmora.Content", "README.md"))
            .SkipWhile(l => l != "## Topics")
            .SkipWhile(l => !l.StartsWith("| id", StringComparison.Ordinal)).Skip(2)
            .TakeWhile(l => l.StartsWith("| ", StringComparison.Ordinal))
            .Select(l => l.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            .ToList();
        var library = ShippedSettings.Library;

        // Topics must stand in the same order as the table's rows, with none missing on either
        // side.
        Assert.Equal(readme.Select(r => r[0]), library.Topics.Select(t => t.Id));
        foreach (var row in readme)
        {
            Assert.Equal(row[1], library.TopicDescriptions("en")[row[0]]!["title"]!.GetValue<string>());
            Assert.Equal(row[2], library.TopicDescriptions("de")[row[0]]!["title"]!.GetValue<string>());
        }
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the nearest one holding Velmora.sln, so it
    /// needs a build output that lies inside the repository. Above the root of the drive Parent is
    /// null, which ends the loop and leads to the exception.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
