using System.Text.Json.Nodes;
using Velmora.Content;

namespace Velmora.Server.Content;

/// <summary>
/// What the rules read of the content (Velmora.Content's library in production). Rules see it
/// through this interface so that tests of other concerns can serve a small fixed content.
/// </summary>
public interface IGameContent
{
    /// <summary>The offered languages, the default first.</summary>
    IReadOnlyList<string> Languages { get; }
    string DefaultLanguage { get; }
    /// <summary>The "config" object of "GetConfig" for a player of that language (a fresh copy).</summary>
    JsonObject RemoteConfigFor(string? language);
    /// <summary>Where it was read from, for the logs.</summary>
    string Source { get; }
}

/// <summary>The content folder, read and validated by Velmora.Content.</summary>
public sealed class LibraryContent(ContentLibrary library) : IGameContent
{
    public ContentLibrary Library => library;
    public IReadOnlyList<string> Languages => library.Languages;
    public string DefaultLanguage => library.DefaultLanguage;
    public JsonObject RemoteConfigFor(string? language) => library.RemoteConfigFor(language);
    public string Source => library.Directory;
}
