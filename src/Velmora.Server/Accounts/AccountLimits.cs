namespace Velmora.Server.Accounts;

/// <summary>What names and passwords may look like.</summary>
internal static class AccountLimits
{
    public const int MaxUserName = 64;
    public const int MaxDisplayName = 64;
    public const int MaxPassword = 256;
    public const int MaxDeviceId = 128;

    public static bool IsPlainText(string text, int maxLength) =>
        text.Length > 0 && text.Length <= maxLength && !text.Any(char.IsControl);

    /// <summary>A two-letter ISO 639-1 code in lower case.</summary>
    public static bool IsLanguageCode(string text) => text.Length == 2 && text.All(char.IsAsciiLetterLower);
}
