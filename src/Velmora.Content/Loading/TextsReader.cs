/*
 * Reads the text file of one language and compares it with the list of known text keys in both
 * directions. Read first goes through the entries of the file, refusing unknown keys and values
 * that are not strings, and then looks for known keys the file lacks. Check applies the rules for
 * the key's kind. A text that breaks one of them is reported but still returned.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Content.Texts;

namespace Velmora.Content.Loading;

/// <summary>The dictionary texts of one language: every client key, each fitting the widget that shows it.</summary>
static class TextsReader
{
    /// <summary>
    /// Index of the known keys by name; ToDictionary throws if two keys share a name, so names must
    /// be unique.
    /// </summary>
    static readonly Dictionary<string, TextKey> Keys = TextKeys.All.ToDictionary(k => k.Name);

    public static Dictionary<string, string> Read(string directory, string language, FaultList faults)
    {
        var file = ContentFiles.Texts(language);
        var texts = new Dictionary<string, string>();
        var root = JsonFile.Read(directory, file, faults);
        if (root is not JsonObject obj)
        {
            if (root is not null) faults.Add(file, "", "must be an object of text key → text");
            return texts;
        }
        foreach (var (name, node) in obj)
        {
            if (!Keys.TryGetValue(name, out var key))
            {
                faults.Add(file, name, "not a text key the client knows");
                continue;
            }
            // A JSON null arrives as a null node and is refused here too.
            if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
            {
                faults.Add(file, name, "must be a string");
                continue;
            }
            var text = v.GetValue<string>();
            Check(key, text, file, faults);
            texts[name] = text;
        }
        // Tests for the key, not for a usable value, so an entry refused above is not also
        // reported as missing.
        foreach (var key in TextKeys.All.Where(k => !obj.ContainsKey(k.Name)))
            faults.Add(file, key.Name, "text is missing");
        return texts;
    }

    /// <summary>
    /// The length limit comes from the key's kind and is passed to TextRules, except for links,
    /// which have rules of their own.
    /// </summary>
    static void Check(TextKey key, string text, string file, FaultList faults)
    {
        var max = key.Kind.MaxLength();
        switch (key.Kind)
        {
            case TextKind.Link:
                // An empty link is allowed, which TextRules would refuse; an http or relative
                // address is a fault.
                if (text.Length > 0 && !(Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps))
                    faults.Add(file, key.Name, "must be empty or an https address");
                if (text.Length > max) faults.Add(file, key.Name, $"longer than {max} characters");
                // Links leave here and so skip the test for markup at the end.
                return;
            case TextKind.Prefix:
                // The closing blank is required here but would be a fault in TextRules, so it is
                // cut off first: "Hello " is checked as "Hello", and the blank does not count
                // towards the limit.
                TextRules.Check(text.TrimEnd(), max, "the text", file, key.Name, faults);
                if (!text.EndsWith(' ')) faults.Add(file, key.Name, "a name or a value follows this text, so it must end with a blank");
                break;
            case TextKind.Suffix:
                TextRules.Check(text.TrimStart(), max, "the text", file, key.Name, faults);
                // The length test guards text[0] against an empty text, which TextRules has
                // reported. Both " points" and ", welcome" pass, while "points" does not.
                if (text.Length > 0 && !(text[0] == ' ' || char.IsPunctuation(text[0])))
                    faults.Add(file, key.Name, "this text follows a name or a value, so it must start with a blank or a punctuation mark");
                break;
            default:
                TextRules.Check(text, max, "the text", file, key.Name, faults);
                break;
        }
        // The waiting screen wraps texts in colour tags; a text of ours with markup would break them.
        if (text.Contains('<') || text.Contains('>')) faults.Add(file, key.Name, "holds < or >, which the client reads as markup");
    }
}
