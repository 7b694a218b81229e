namespace Velmora.Content.Texts;

/// <summary>One key of the client's dictionary and the widget kind that shows its text.</summary>
public sealed record TextKey(string Name, TextKind Kind);
