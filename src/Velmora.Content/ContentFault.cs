namespace Velmora.Content;

/// <summary>One fault in the content: the file (relative to the content folder), the entry inside it, and what is wrong.</summary>
public sealed record ContentFault(string File, string Entry, string Message, ContentFaultKind Kind = ContentFaultKind.Broken)
{
    /// <summary>
    /// The rule broken, as an upper-case word ("TOO_LONG", "DUPLICATE", see <see cref="ContentRules"/>), for the rules a
    /// player's submitted question is held to; empty for the others.
    /// </summary>
    public string Rule { get; init; } = "";

    public override string ToString() =>
        Entry.Length == 0 ? $"{File}: {Message}" : $"{File}: {Entry}: {Message}";
}

public enum ContentFaultKind
{
    /// <summary>Something is wrong with what is there.</summary>
    Broken,

    /// <summary>What is there is sound, but a topic has too few questions to fill the longest battle.</summary>
    TooFewQuestions,
}
