namespace Velmora.Client.Ui;

/// <summary>
/// One alert to show: its texts as they stand and, where the texts came from the dictionary,
/// the keys they were read with.
/// </summary>
public sealed record Alert(string title, string body, AlertKind kind, bool isUrgent = false)
{
    public LocalizationStrings? titleKey { get; init; }
    public LocalizationStrings? bodyKey { get; init; }
    public Action? yesAction { get; init; }
    public Action? noAction { get; init; }
}
