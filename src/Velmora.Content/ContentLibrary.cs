using System.Text.Json.Nodes;
using Velmora.Content.Loading;

namespace Velmora.Content;

/// <summary>
/// Everything the service serves that is not a player's or a battle's: settings, topics, questions,
/// pictures and texts, read from the content folder and validated as a whole. Instances never change;
/// every JSON object handed out is a fresh copy the caller may keep or alter.
/// </summary>
public sealed class ContentLibrary
{
    readonly JsonObject remoteConfig;
    readonly Dictionary<string, string> inviteMessages;

    ContentLibrary(string directory, ContentData data)
    {
        Directory = directory;
        remoteConfig = data.RemoteConfig;
        inviteMessages = data.InviteMessages;
        Languages = data.Languages;
    }

    /// <summary>The content folder beside the running program, where the build copies the data files.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Reads and validates the content folder; throws <see cref="ContentException"/> naming every broken file and entry.</summary>
    public static ContentLibrary Load(string directory)
    {
        var faults = new FaultList();
        var data = ContentReader.Read(directory, faults);
        if (faults.Count > 0) throw new ContentException(faults.All);
        return new ContentLibrary(Path.GetFullPath(directory), data);
    }

    /// <summary>Every fault of the content folder; empty when it is sound.</summary>
    public static IReadOnlyList<ContentFault> Validate(string directory)
    {
        var faults = new FaultList();
        ContentReader.Read(directory, faults);
        return faults.All;
    }

    public string Directory { get; }

    /// <summary>The offered content languages, the default first.</summary>
    public IReadOnlyList<string> Languages { get; }

    public string DefaultLanguage => Languages[0];

    /// <summary>The language content is served in: the asked one when offered, else the default.</summary>
    public string ResolveLanguage(string? language)
    {
        var code = language?.Trim().ToLowerInvariant();
        return code is not null && Languages.Contains(code) ? code : DefaultLanguage;
    }

    /// <summary>The "config" object of the "GetConfig" answer, with the share message in the default language.</summary>
    public JsonObject RemoteConfig => RemoteConfigFor(DefaultLanguage);

    /// <summary>The "config" object of the "GetConfig" answer for a player of the given language.</summary>
    public JsonObject RemoteConfigFor(string? language)
    {
        var config = (JsonObject)remoteConfig.DeepClone();
        config["inviteOthersShareMessage"] = new JsonObject { ["messageText"] = InviteShareMessage(language) };
        return config;
    }

    /// <summary>The invite text with its "{{promo_code}}" placeholder, in the given language or the default.</summary>
    public string InviteShareMessage(string? language) => inviteMessages[ResolveLanguage(language)];
}
