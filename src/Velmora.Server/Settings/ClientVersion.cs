/*
 * Reads a client's version text into an array of numbers and orders two versions by those numbers,
 * so that "2.10" ranks above "2.9".
 */
namespace Velmora.Server.Settings;

/// <summary>A client's version as dotted numbers ("2.1", "1.4.10"), compared number by number.</summary>
public readonly record struct ClientVersion(int[] Parts) : IComparable<ClientVersion>
{
    /// <summary>
    /// On false, version keeps its default with null Parts, so check the result before comparing or
    /// printing it.
    /// </summary>
    public static bool TryParse(string? text, out ClientVersion version)
    {
        version = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        // "1.4.2-beta" and "1.4.2 (77)" count as 1.4.2: the numbers lead
        var core = text.Trim().Split(['-', '+', ' '], 2)[0];
        var pieces = core.Split('.');
        var parts = new int[pieces.Length];
        // NumberStyles.None takes digits only: an empty piece ("1..2"), a sign or a number too
        // large for int rejects the whole text.
        for (var i = 0; i < pieces.Length; i++)
            if (!int.TryParse(pieces[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out parts[i]))
                return false;
        version = new ClientVersion(parts);
        return true;
    }

    public int CompareTo(ClientVersion other)
    {
        for (var i = 0; i < Math.Max(Parts.Length, other.Parts.Length); i++)
        {
            // The shorter version is padded with zeros: "2.1" ties with "2.1.0" and ranks below
            // "2.1.3".
            var a = i < Parts.Length ? Parts[i] : 0;
            var b = i < other.Parts.Length ? other.Parts[i] : 0;
            if (a != b) return a.CompareTo(b);
        }
        return 0;
    }

    public static bool operator <(ClientVersion a, ClientVersion b) => a.CompareTo(b) < 0;
    public static bool operator >(ClientVersion a, ClientVersion b) => a.CompareTo(b) > 0;

    public override string ToString() => string.Join('.', Parts);
}
