using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Content.Loading;

/// <summary>Reads one data file, turning every way it can be unreadable into a fault rather than an exception.</summary>
static class JsonFile
{
    static readonly JsonDocumentOptions Strict = new() { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false };

    public static JsonNode? Read(string directory, string relativePath, FaultList faults, bool required = true)
    {
        var path = Path.Combine(directory, relativePath);
        if (!File.Exists(path))
        {
            if (required) faults.Add(relativePath, "", "file is missing");
            return null;
        }
        try
        {
            return Parse(File.ReadAllText(path), relativePath, faults);
        }
        catch (IOException e)
        {
            faults.Add(relativePath, "", "cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Parses a data file's text; an unreadable one becomes a fault naming the line.</summary>
    public static JsonNode? Parse(string text, string relativePath, FaultList faults)
    {
        try
        {
            var node = JsonNode.Parse(text, documentOptions: Strict);
            if (node is null) faults.Add(relativePath, "", "file holds only null");
            return node;
        }
        catch (JsonException e)
        {
            faults.Add(relativePath, $"line {(e.LineNumber ?? 0) + 1}", "not valid JSON: " + FirstSentence(e.Message));
            return null;
        }
    }

    static string FirstSentence(string message)
    {
        var end = message.IndexOf(" Path:", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message;
    }
}
