using SkiaSharp;

namespace Velmora.QuestionArt.Drawing;

/// <summary>
/// Digits drawn as seven-segment strokes. Pictures must look the same on every machine, and a system font
/// would differ from one to the next; digits are all the pictures ever need to write.
/// </summary>
public static class SevenSegment
{
    // segments a..g: top, top right, bottom right, bottom, bottom left, top left, middle
    private static readonly string[] Lit = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];

    public static void DrawNumber(SKCanvas canvas, int number, float centreX, float top, float height, SKColor color)
    {
        var text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var width = height * 0.5f;
        var gap = height * 0.22f;
        var total = text.Length * width + (text.Length - 1) * gap;
        var x = centreX - total / 2;
        using var paint = Picture.Stroke(color, height * 0.12f);
        foreach (var ch in text)
        {
            DrawDigit(canvas, ch - '0', x, top, width, height, paint);
            x += width + gap;
        }
    }

    private static void DrawDigit(SKCanvas canvas, int digit, float x, float y, float w, float h, SKPaint paint)
    {
        var mid = y + h / 2;
        foreach (var s in Lit[digit])
        {
            var (x0, y0, x1, y1) = s switch
            {
                'a' => (x, y, x + w, y),
                'b' => (x + w, y, x + w, mid),
                'c' => (x + w, mid, x + w, y + h),
                'd' => (x, y + h, x + w, y + h),
                'e' => (x, mid, x, y + h),
                'f' => (x, y, x, mid),
                _ => (x, mid, x + w, mid),
            };
            canvas.DrawLine(x0, y0, x1, y1, paint);
        }
    }
}
