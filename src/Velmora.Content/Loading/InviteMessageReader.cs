/*
 * Reads one message per offered language from a single JSON object and returns them by language
 * code. Only the languages passed in are looked up, so the list of languages has to be read first.
 */
using System.Text.Json.Nodes;

namespace Velmora.Content.Loading;

/// <summary>The text a player shares to invite friends, per language; the client puts the player's code in for "{{promo_code}}".</summary>
static class InviteMessageReader
{
    public const string Placeholder = "{{promo_code}}";
    const string File = ContentFiles.InviteMessage;

    public static Dictionary<string, string> Read(string directory, IReadOnlyList<string> languages, FaultList faults)
    {
        var messages = new Dictionary<string, string>();
        var root = JsonFile.Read(directory, File, faults);
        if (root is not JsonObject obj)
        {
            if (root is not null) faults.Add(File, "", "must be an object of language → message");
            return messages;
        }
        foreach (var language in languages)
        {
            var text = JsonRead.String(obj, language, File, language, faults);
            if (text is null) continue;
            if (!text.Contains(Placeholder, StringComparison.Ordinal)) faults.Add(File, language, $"the message must contain {Placeholder}");
            // Length counts UTF-16 units, and the 14 of the placeholder are included, which leaves
            // 286 for the other words.
            if (text.Length > 300) faults.Add(File, language, "longer than 300 characters");
            // A message that broke a rule above is stored all the same; only a missing or
            // non-string one has no entry.
            messages[language] = text;
        }
        return messages;
    }
}
