using System.Collections.Frozen;
using System.Globalization;
using Velmora.Client.Platform;

namespace Velmora.Client.Ui;

/// <summary>The device's language as the code the service's dictionaries are keyed by.</summary>
public static class LanguageHelper
{
    // The device reports ISO 639-1; the service's dictionaries use the older Java-style codes for
    // Belarusian ("BY"), Hebrew ("IW"), Indonesian ("IN") and Serbo-Croatian ("SH"). Only these forty
    // languages have dictionaries; every other language reads English.
    private static readonly FrozenDictionary<string, string> Codes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["af"] = "AF", ["ar"] = "AR", ["eu"] = "EU", ["be"] = "BY", ["by"] = "BY", ["bg"] = "BG",
        ["ca"] = "CA", ["zh"] = "ZH", ["cs"] = "CS", ["da"] = "DA", ["nl"] = "NL", ["en"] = "EN",
        ["et"] = "ET", ["fo"] = "FO", ["fi"] = "FI", ["fr"] = "FR", ["de"] = "DE", ["el"] = "EL",
        ["he"] = "IW", ["iw"] = "IW", ["hu"] = "HU", ["is"] = "IS", ["id"] = "IN", ["in"] = "IN",
        ["it"] = "IT", ["ja"] = "JA", ["ko"] = "KO", ["lv"] = "LV", ["lt"] = "LT",
        ["no"] = "NO", ["nb"] = "NO", ["nn"] = "NO", ["pl"] = "PL", ["pt"] = "PT", ["ro"] = "RO",
        ["ru"] = "RU", ["sh"] = "SH", ["sr"] = "SH", ["hr"] = "SH", ["bs"] = "SH", ["sk"] = "SK",
        ["sl"] = "SL", ["es"] = "ES", ["sv"] = "SV", ["th"] = "TH", ["tr"] = "TR", ["uk"] = "UK",
        ["vi"] = "VI",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The upper-case code of the device language; "EN" for a language without a dictionary.</summary>
    public static string Get2LetterISOCodeFromSystemLanguage() =>
        CodeOf(ClientPlatform.Current.Device.Language);

    /// <summary>
    /// The culture the game writes its numbers in: the game's language ("1.480" in German), not the machine's
    /// locale, which may be another language or none at all.
    /// </summary>
    public static CultureInfo NumberCulture() => NumberCultureOf(ClientPlatform.Current.Device.Language);

    /// <summary>The culture of a device language ("de", "de_AT"); the invariant culture for one .NET does not know.</summary>
    public static CultureInfo NumberCultureOf(string deviceLanguage)
    {
        try { return CultureInfo.GetCultureInfo(DesktopDeviceInfo.Normalise(deviceLanguage.Split('_', '-')[0])); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }

    /// <summary>The upper-case code of a device language ("de", "he_IL", "IW").</summary>
    public static string CodeOf(string deviceLanguage) =>
        Codes.GetValueOrDefault(DesktopDeviceInfo.Normalise(deviceLanguage.Split('_', '-')[0]), "EN");
}
