using System.Text.RegularExpressions;

namespace Velmora.Content.Loading;

/// <summary>
/// Picture short codes arrive from clients and become file names, so only plain names are ever
/// accepted: no separators, no dots, nothing that could walk out of the pictures folder.
/// </summary>
static partial class PictureCodes
{
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_-]{0,63}$")]
    private static partial Regex PlainName();

    public static bool IsPlain(string? code) => code is not null && PlainName().IsMatch(code);
}
