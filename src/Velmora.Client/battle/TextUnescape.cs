using System.Text.RegularExpressions;

namespace Velmora.Client.Battle;

/// <summary>Question texts may carry escaped characters ("\u00e4", "\n"); texts without a backslash pass unchanged.</summary>
public static class TextUnescape
{
    public static string? Apply(string? text)
    {
        if (text is null || !text.Contains('\\')) return text;
        try { return Regex.Unescape(text); }
        catch (ArgumentException) { return text; }   // a stray backslash shows as typed rather than losing the question
    }
}
