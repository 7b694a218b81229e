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

/// <summary>
/// The content folder, read and validated by Velmora.Content, with the questions an operator imported since
/// laid over it. Readers take <see cref="Library"/> each time they need it, so an import reaches them without
/// a restart; a library never changes once handed out.
/// </summary>
public sealed class LibraryContent(ContentLibrary folder) : IGameContent
{
    private volatile ContentLibrary current = folder;

    /// <summary>The content folder as read at start, without imports.</summary>
    public ContentLibrary Folder { get; } = folder;

    /// <summary>The content as served now: the folder plus the imports applied so far.</summary>
    public ContentLibrary Library => current;

    public IReadOnlyList<string> Languages => current.Languages;
    public string DefaultLanguage => current.DefaultLanguage;
    public JsonObject RemoteConfigFor(string? language) => current.RemoteConfigFor(language);
    public string Source => Folder.Directory;

    internal void Serve(ContentLibrary library) => current = library;
}
