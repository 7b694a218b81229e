/*
 * Turns the topic catalogue's JSON into topics plus the language used for analytics, adding
 * problems to the caller's fault list instead of stopping at the first one. Read settles the root
 * object and analytics language, then walks the entries in file order and gathers texts for the
 * offered languages. What it returns can be incomplete or hold faulty topics, so the fault list
 * has to be consulted along with it.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Velmora.Content.Model;

namespace Velmora.Content.Loading;

/// <summary>The topic catalogue with each topic's name and description per language.</summary>
static partial class TopicsReader
{
    public const int MaxTitleLength = 22;
    public const int MaxDescriptionLength = 140;
    const string File = ContentFiles.Topics;

    /// <summary>
    /// One lower-case letter, then 1 to 31 letters or digits: "a" is too short, "art2" passes.
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9]{1,31}$")]
    private static partial Regex TopicId();

    public static (List<Topic> Topics, string AnalyticsLanguage) Read(string directory, IReadOnlyList<string> languages, FaultList faults)
    {
        var topics = new List<Topic>();
        var root = JsonFile.Read(directory, File, faults);
        if (root is not JsonObject obj)
        {
            if (root is not null) faults.Add(File, "", "must be an object with \"analyticsLanguage\" and \"topics\"");
            return (topics, languages.FirstOrDefault() ?? "en");
        }
        var analytics = JsonRead.String(obj, "analyticsLanguage", File, "", faults) ?? "en";
        if (languages.Count > 0 && !languages.Contains(analytics))
            faults.Add(File, "analyticsLanguage", $"\"{analytics}\" is not an offered language");

        var list = JsonRead.Array(obj, "topics", File, "", faults) ?? [];
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject t)
            {
                faults.Add(File, $"topics[{i}]", "must be an object");
                continue;
            }
            var id = JsonRead.String(t, "id", File, $"topics[{i}]", faults);
            // Later faults name the topic by its id where there is one, otherwise by its position,
            // such as topics[3].
            var entry = id ?? $"topics[{i}]";
            if (id is not null && !TopicId().IsMatch(id)) faults.Add(File, entry, "a topic id is lower-case letters and digits");
            // Has to run before the topic is added below, or each topic would match itself.
            if (id is not null && topics.Any(x => x.Id == id)) faults.Add(File, entry, "topic listed twice");
            var enabled = JsonRead.Boolean(t, "enabled", File, entry, faults);

            var texts = new Dictionary<string, TopicText>();
            foreach (var language in languages)
            {
                var block = JsonRead.Object(t, language, File, entry, faults);
                if (block is null) continue;
                var where = $"{entry} ({language})";
                var title = JsonRead.String(block, "title", File, where, faults);
                var description = JsonRead.String(block, "description", File, where, faults);
                if (title is not null) TextRules.Check(title, MaxTitleLength, "the title", File, where, faults);
                if (description is not null) TextRules.Check(description, MaxDescriptionLength, "the description", File, where, faults);
                if (title is not null && description is not null) texts[language] = new TopicText(title, description);
            }
            // Only a missing id drops an entry; a malformed or repeated id is reported yet stays
            // in the list, and an unreadable "enabled" counts as false.
            if (id is not null) topics.Add(new Topic(id, enabled ?? false, texts));
        }
        if (list.Count > 0 && !topics.Any(t => t.Enabled)) faults.Add(File, "topics", "no topic is enabled");
        return (topics, analytics);
    }
}
