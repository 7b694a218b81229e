namespace Velmora.Content.Model;

/// <summary>A question topic of the catalogue; its id names its questions file, its pictures and its XP partition.</summary>
public sealed record Topic(string Id, bool Enabled, IReadOnlyDictionary<string, TopicText> Texts);

/// <summary>A topic's name and its one-line description in one language.</summary>
public sealed record TopicText(string Title, string Description);
