namespace Velmora.Content.Loading;

/// <summary>Checks every shown text must pass, whatever widget holds it.</summary>
static class TextRules
{
    /// <summary>
    /// The client runs texts that hold a backslash through escape decoding, so a backslash would turn
    /// into something else on screen; no content text needs one.
    /// </summary>
    public static void Check(string text, int maxLength, string what, string file, string entry, FaultList faults)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            faults.Add(file, entry, $"{what} is empty", ContentRules.Empty);
            return;
        }
        if (text != text.Trim()) faults.Add(file, entry, $"{what} starts or ends with blanks", ContentRules.Blanks);
        var length = text.EnumerateRunes().Count();
        if (length > maxLength) faults.Add(file, entry, $"{what} is {length} characters long, at most {maxLength} fit", ContentRules.TooLong);
        if (text.Contains('\\')) faults.Add(file, entry, $"{what} holds a backslash, which the client would decode", ContentRules.Characters);
        if (text.Any(c => char.IsControl(c) && c != '\n')) faults.Add(file, entry, $"{what} holds a control character", ContentRules.Characters);
        if (text.Contains('\uFFFD')) faults.Add(file, entry, $"{what} holds a broken character (wrong file encoding?)", ContentRules.Characters);
    }
}
