using System.Numerics;
using Velmora.Engine.Layout;

namespace Velmora.Engine.Typography;

/// <summary>One laid-out line: a range of the source text and its pen width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Text broken into lines for a width at one size. Shared by both hosts: the headless host and the
/// window break lines and pick best-fit sizes identically.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(string text, float size, LineMetrics metrics, float lineSpacing, List<TextLine> lines)
    {
        Text = text; Size = size; Metrics = metrics; LineSpacing = lineSpacing; Lines = lines;
    }

    /// <summary>The plain text laid out.</summary>
    public string Text { get; }

    /// <summary>Pixel size used (after best fit).</summary>
    public float Size { get; }

    /// <summary>Vertical metrics at <see cref="Size"/>.</summary>
    public LineMetrics Metrics { get; }

    /// <summary>Line spacing factor.</summary>
    public float LineSpacing { get; }

    /// <summary>The lines, top to bottom.</summary>
    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Distance between the tops of two lines.</summary>
    public float LineAdvance => Metrics.LineHeight * LineSpacing;

    /// <summary>Width of the widest line.</summary>
    public float Width => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);

    /// <summary>Height of the block.</summary>
    public float Height => Lines.Count == 0 ? 0 : (Lines.Count - 1) * LineAdvance + Metrics.LineHeight;

    /// <summary>The block's size.</summary>
    public Vector2 BlockSize => new(Width, Height);

    /// <summary>
    /// Breaks <paramref name="text"/> at '\n' and, when <paramref name="wrapWidth"/> is given, at
    /// spaces (a word longer than the width is broken between characters).
    /// </summary>
    public static TextLayout Build(Font font, string text, float size, float? wrapWidth, float lineSpacing = 1f)
    {
        var lines = new List<TextLine>();
        var start = 0;
        while (true)
        {
            var nl = text.IndexOf('\n', start);
            var end = nl < 0 ? text.Length : nl;
            BreakParagraph(font, text, start, end, size, wrapWidth, lines);
            if (nl < 0) break;
            start = nl + 1;
        }
        return new TextLayout(text, size, font.GetLineMetrics(size), lineSpacing, lines);
    }

    /// <summary>
    /// The largest whole size between <paramref name="minSize"/> and <paramref name="maxSize"/> at
    /// which the text fits <paramref name="box"/>; the minimum when nothing fits.
    /// </summary>
    public static TextLayout BestFit(Font font, string text, float minSize, float maxSize, Vector2 box, bool wrap, float lineSpacing = 1f)
    {
        int lo = (int)MathF.Ceiling(MathF.Max(1, minSize)), hi = (int)MathF.Floor(MathF.Max(minSize, maxSize));
        TextLayout? best = null;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var layout = Build(font, text, mid, wrap ? box.X : null, lineSpacing);
            if (layout.Width <= box.X + 0.5f && layout.Height <= box.Y + 0.5f) { best = layout; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best ?? Build(font, text, MathF.Max(1, minSize), wrap ? box.X : null, lineSpacing);
    }

    private static void BreakParagraph(Font font, string text, int start, int end, float size, float? wrapWidth, List<TextLine> lines)
    {
        var span = text.AsSpan();
        if (wrapWidth is null || end == start)
        {
            lines.Add(new TextLine(start, end - start, font.MeasureWidth(span[start..end], size)));
            return;
        }
        var max = wrapWidth.Value;
        var lineStart = start;
        while (lineStart < end)
        {
            var fullWidth = font.MeasureWidth(span[lineStart..end], size);
            if (fullWidth <= max) { lines.Add(new TextLine(lineStart, end - lineStart, fullWidth)); return; }
            // Longest prefix ending at a space that fits; else the longest prefix of characters.
            var breakAt = -1;
            for (var i = lineStart + 1; i < end; i++)
            {
                if (span[i] != ' ') continue;
                if (font.MeasureWidth(span[lineStart..i], size) <= max) breakAt = i;
                else break;
            }
            int lineEnd, next;
            if (breakAt > lineStart) { lineEnd = breakAt; next = breakAt + 1; }
            else
            {
                lineEnd = lineStart + 1;
                while (lineEnd < end && font.MeasureWidth(span[lineStart..(lineEnd + 1)], size) <= max) lineEnd++;
                next = lineEnd;
            }
            var trimmed = lineEnd;
            while (trimmed > lineStart && span[trimmed - 1] == ' ') trimmed--;
            lines.Add(new TextLine(lineStart, trimmed - lineStart, font.MeasureWidth(span[lineStart..trimmed], size)));
            while (next < end && span[next] == ' ') next++;
            lineStart = next;
        }
    }

    /// <summary>Left offset of a line inside a box of <paramref name="boxWidth"/> for the alignment.</summary>
    public static float AlignX(Alignment alignment, float boxWidth, float lineWidth) => (boxWidth - lineWidth) * alignment.Horizontal();

    /// <summary>Top offset of the block inside a box of <paramref name="boxHeight"/> for the alignment.</summary>
    public static float AlignY(Alignment alignment, float boxHeight, float blockHeight) => (boxHeight - blockHeight) * alignment.FromTop();
}
