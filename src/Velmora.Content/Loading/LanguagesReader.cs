/*
 * Reads the list of offered languages and keeps the valid codes in file order, without repeats.
 * The order matters because the first entry serves as the fallback, and a refused code is left out
 * of the result.
 */
using System.Text.RegularExpressions;

namespace Velmora.Content.Loading;

/// <summary>The offered content languages; the first one is the fallback for everything else.</summary>
static partial class LanguagesReader
{
    [GeneratedRegex("^[a-z]{2}$")]
    private static partial Regex TwoLetterCode();

    public static List<string> Read(string directory, FaultList faults)
    {
        const string file = ContentFiles.Languages;
        var root = JsonFile.Read(directory, file, faults);
        if (root is not System.Text.Json.Nodes.JsonObject obj)
        {
            if (root is not null) faults.Add(file, "", "must be an object with \"availableLanguages\"");
            return [];
        }
        var codes = JsonRead.Strings(obj, "availableLanguages", file, "", faults) ?? [];
        var offered = new List<string>();
        foreach (var code in codes)
        {
            // With ["en", "DE", "fr", "en"] the second and fourth entries are reported and the
            // result is "en", "fr".
            if (!TwoLetterCode().IsMatch(code)) faults.Add(file, code, "a language is a two-letter lower-case code");
            else if (offered.Contains(code)) faults.Add(file, code, "language listed twice");
            else offered.Add(code);
        }
        // Tests the codes read, not those offered: refused codes have their own faults already.
        // The second condition keeps an absent list from being reported twice.
        if (codes.Count == 0 && obj["availableLanguages"] is not null) faults.Add(file, "availableLanguages", "at least one language is needed");
        return offered;
    }
}
