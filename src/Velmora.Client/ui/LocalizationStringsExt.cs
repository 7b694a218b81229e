using Velmora.Client.Util;

namespace Velmora.Client.Ui;

/// <summary>Where the texts of <see cref="LocalizationStrings"/> come from (the downloaded dictionary).</summary>
public interface ILocalizedTexts
{
    /// <summary>The text now; "" when no dictionary is loaded yet or it lacks the key.</summary>
    string Value(LocalizationStrings key);

    /// <summary>The text once a dictionary is loaded ("" for a key it lacks).</summary>
    Promise<string> ValueAsync(LocalizationStrings key);
}

/// <summary>The two lookups of a text key: now, or when the dictionary has arrived.</summary>
public static class LocalizationStringsExt
{
    /// <summary>The session's dictionary; none (or no session) means no texts at all (every lookup is "").</summary>
    public static ILocalizedTexts? texts
    {
        get => ClientSession.Active?.texts;
        set => ClientSession.Current.texts = value;
    }

    public static string Value(this LocalizationStrings key) => texts?.Value(key) ?? "";

    public static Promise<string> ValueAsync(this LocalizationStrings key) =>
        texts?.ValueAsync(key) ?? Promise<string>.Resolved("");
}
