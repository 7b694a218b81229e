namespace Velmora.Content;

/// <summary>One fault in the content: the file (relative to the content folder), the entry inside it, and what is wrong.</summary>
public sealed record ContentFault(string File, string Entry, string Message)
{
    public override string ToString() =>
        Entry.Length == 0 ? $"{File}: {Message}" : $"{File}: {Entry}: {Message}";
}
