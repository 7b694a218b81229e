using System.Globalization;

namespace Velmora.Engine.Mathematics;

/// <summary>
/// A straight-alpha colour with float channels in 0..1, the way screens and palettes speak of
/// colours. The drawing layer premultiplies when it builds vertices.
/// </summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>Builds a colour from 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"Not a colour: \"{hex}\" (expected #RRGGBB or #RRGGBBAA).");
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>Parses a hex colour; false when the text is not one.</summary>
    public static bool TryFromHex(string hex, out Color color)
    {
        try { color = FromHex(hex); return true; }
        catch (FormatException) { color = default; return false; }
    }

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Channel-wise product, used for tints.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Linear blend from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Packs premultiplied RGBA bytes into a little-endian uint (R in the low byte).</summary>
    public uint ToPremultipliedPacked()
    {
        var a = Math.Clamp(A, 0, 1);
        uint r = (uint)(Math.Clamp(R, 0, 1) * a * 255 + 0.5f);
        uint g = (uint)(Math.Clamp(G, 0, 1) * a * 255 + 0.5f);
        uint b = (uint)(Math.Clamp(B, 0, 1) * a * 255 + 0.5f);
        uint aa = (uint)(a * 255 + 0.5f);
        return r | (g << 8) | (b << 16) | (aa << 24);
    }

    /// <summary>"#RRGGBBAA".</summary>
    public string ToHex() =>
        $"#{B2(R):X2}{B2(G):X2}{B2(B):X2}{B2(A):X2}";

    private static byte B2(float c) => (byte)(Math.Clamp(c, 0, 1) * 255 + 0.5f);
}
