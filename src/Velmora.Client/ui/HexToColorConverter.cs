using System.Globalization;
using Velmora.Engine.Mathematics;

namespace Velmora.Client.Ui;

/// <summary>Colours as the customer's palette file and the rich-text colour runs write them: "RRGGBB".</summary>
public static class HexToColorConverter
{
    /// <summary>
    /// The colour of six hexadecimal digits (red, green, blue pairs, either case), optionally after
    /// one "#"; alpha is always full. Fails with <see cref="FormatException"/> on anything else.
    /// </summary>
    public static Color HexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.StartsWith('#') ? hex[1..] : hex;
        if (digits.Length < 6
            || !byte.TryParse(digits.AsSpan(0, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var r)
            || !byte.TryParse(digits.AsSpan(2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var g)
            || !byte.TryParse(digits.AsSpan(4, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
            throw new FormatException($"Not a colour: \"{hex}\" (expected RRGGBB, optionally after #).");
        return Color.FromBytes(r, g, b);
    }

    /// <summary>Six upper-case hexadecimal digits, red, green and blue, without "#".</summary>
    public static string ColorToHex(Color color) =>
        string.Create(CultureInfo.InvariantCulture, $"{Byte(color.R):X2}{Byte(color.G):X2}{Byte(color.B):X2}");

    private static byte Byte(float channel) => (byte)(Math.Clamp(channel, 0, 1) * 255 + 0.5f);
}
