/*
 * Mixes, fades and greys colours for the drawing code, channel by channel, with results rounded
 * and clamped to 0–255.
 */
using SkiaSharp;

namespace Velmora.AssetGen.Art.Drawing;

public static class Colors
{
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        Lerp(a.Red, b.Red, t), Lerp(a.Green, b.Green, t), Lerp(a.Blue, b.Blue, t), Lerp(a.Alpha, b.Alpha, t));

    /// <summary>
    /// White takes the colour's own alpha first, so mixing changes the tone and leaves the
    /// transparency as it was.
    /// </summary>
    public static SKColor Lighten(this SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    public static SKColor Darken(this SKColor c, float t) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);

    /// <summary>
    /// Replaces the alpha rather than scaling it: 0.5 gives 128 whatever the colour had before.
    /// </summary>
    public static SKColor Alpha(this SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(MathF.Round(a * 255f), 0, 255));

    /// <summary>Perceived-luminance grey, kept slightly cool so that used power-ups still sit in the palette.</summary>
    public static SKColor Grey(this SKColor c)
    {
        var y = 0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue;
        // Squeezes the range to 30–247, so black turns dark grey and white stays below full white.
        var g = (byte)Math.Clamp(MathF.Round(y * 0.85f + 30f), 0, 255);
        return new SKColor(g, g, (byte)Math.Min(255, g + 6), c.Alpha);
    }

    private static byte Lerp(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0, 255);
}
