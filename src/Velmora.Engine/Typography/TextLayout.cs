using System.Numerics;
using Velmora.Engine.Layout;

namespace Velmora.Engine.Typography;

/// <summary>
/// One laid-out line: a range of the source text, its drawn width, and what is added at its end
/// (a hyphen where a word was broken, an ellipsis where text was cut).
/// </summary>
public readonly record struct TextLine(int Start, int Length, float Width, LineEnd End = LineEnd.None);

/// <summary>
/// Text broken into lines for a width at one size. Shared by both hosts: the headless host and the
/// window break lines and pick best-fit sizes identically. Lines break at spaces, after hyphens and
/// at soft hyphens (U+00AD, shown as "-" only where a line breaks); a word wider than a whole line
/// is hyphenated at a syllable (see <see cref="Hyphenation"/>).
/// </summary>
public sealed partial class TextLayout
{
    /// <summary>The soft hyphen: where a word may be broken, invisible unless it is.</summary>
    public const char SoftHyphen = '\u00AD';

    private readonly string ellipsis;

    private TextLayout(string text, float size, LineMetrics metrics, float lineSpacing, List<TextLine> lines, string ellipsis,
        bool brokeWords, bool truncated)
    {
        Text = text; Size = size; Metrics = metrics; LineSpacing = lineSpacing; Lines = lines;
        this.ellipsis = ellipsis; BrokeWords = brokeWords; Truncated = truncated;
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

    /// <summary>True when a word had to be broken where it has no soft hyphen.</summary>
    public bool BrokeWords { get; }

    /// <summary>True when a clamp cut text off.</summary>
    public bool Truncated { get; }

    /// <summary>Distance between the tops of two lines.</summary>
    public float LineAdvance => Metrics.LineHeight * LineSpacing;

    /// <summary>Width of the widest line.</summary>
    public float Width => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);

    /// <summary>Height of the block.</summary>
    public float Height => Lines.Count == 0 ? 0 : (Lines.Count - 1) * LineAdvance + Metrics.LineHeight;

    /// <summary>The block's size.</summary>
    public Vector2 BlockSize => new(Width, Height);

    /// <summary>Line <paramref name="index"/> as drawn: soft hyphens left out, the hyphen or ellipsis added.</summary>
    public string LineText(int index)
    {
        var line = Lines[index];
        var body = Text.AsSpan(line.Start, line.Length);
        var shown = body.Contains(SoftHyphen) ? body.ToString().Replace(SoftHyphen.ToString(), "") : body.ToString();
        return line.End switch
        {
            LineEnd.Hyphen => shown + "-",
            LineEnd.Ellipsis => shown + ellipsis,
            _ => shown,
        };
    }

    /// <summary>Every line as drawn.</summary>
    public IReadOnlyList<string> ShownLines => Enumerable.Range(0, Lines.Count).Select(LineText).ToArray();

    /// <summary>
    /// Breaks <paramref name="text"/> at '\n' and, when <paramref name="wrapWidth"/> is given, to
    /// that width; <paramref name="clamp"/> then limits the lines kept.
    /// </summary>
    public static TextLayout Build(Font font, string text, float size, float? wrapWidth, float lineSpacing = 1f, TextClamp? clamp = null)
    {
        var lines = new List<TextLine>();
        var breaker = new LineBreaker(font, text, size);
        var start = 0;
        while (true)
        {
            var nl = text.IndexOf('\n', start);
            var end = nl < 0 ? text.Length : nl;
            breaker.Paragraph(start, end, wrapWidth, lines);
            if (nl < 0) break;
            start = nl + 1;
        }
        var metrics = font.GetLineMetrics(size);
        var truncated = clamp is not null && Clamp(breaker, lines, clamp, wrapWidth, metrics.LineHeight * lineSpacing, metrics.LineHeight);
        return new TextLayout(text, size, metrics, lineSpacing, lines, breaker.Ellipsis, breaker.BrokeWords, truncated);
    }

    /// <summary>
    /// The largest whole size between <paramref name="minSize"/> and <paramref name="maxSize"/> at
    /// which the text fits <paramref name="box"/> (and <paramref name="maxLines"/> when above 0)
    /// without breaking a word where it has no soft hyphen; failing that, the largest at which it
    /// fits with broken words; failing that, the minimum, cut with "…" when
    /// <paramref name="ellipsis"/> is set.
    /// </summary>
    public static TextLayout BestFit(Font font, string text, float minSize, float maxSize, Vector2 box, bool wrap, float lineSpacing = 1f,
        int maxLines = 0, bool ellipsis = false)
    {
        int lo = (int)MathF.Ceiling(MathF.Max(1, minSize)), hi = (int)MathF.Floor(MathF.Max(minSize, maxSize));
        bool Fits(TextLayout l) => l.Width <= box.X + 0.5f && l.Height <= box.Y + 0.5f && (maxLines <= 0 || l.Lines.Count <= maxLines);
        var best = Search(lo, hi, size => Build(font, text, size, wrap ? box.X : null, lineSpacing), l => Fits(l) && !l.BrokeWords)
                   ?? Search(lo, hi, size => Build(font, text, size, wrap ? box.X : null, lineSpacing), Fits);
        if (best is not null) return best;
        var clamp = ellipsis || maxLines > 0
            ? new TextClamp { MaxLines = maxLines, Height = ellipsis ? box.Y : float.PositiveInfinity, Width = box.X, Ellipsis = ellipsis }
            : null;
        return Build(font, text, MathF.Max(1, minSize), wrap ? box.X : null, lineSpacing, clamp);
    }

    private static TextLayout? Search(int lo, int hi, Func<int, TextLayout> build, Func<TextLayout, bool> fits)
    {
        TextLayout? best = null;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var layout = build(mid);
            if (fits(layout)) { best = layout; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    // Keeps the lines the clamp allows; the last one kept (and, unwrapped, any line too wide)
    // ends with the ellipsis, shortened grapheme by grapheme until it fits.
    private static bool Clamp(LineBreaker breaker, List<TextLine> lines, TextClamp clamp, float? wrapWidth, float advance, float lineHeight)
    {
        var limit = clamp.MaxLines > 0 ? clamp.MaxLines : int.MaxValue;
        if (float.IsFinite(clamp.Height))
            limit = Math.Min(limit, Math.Max(1, (int)MathF.Floor((clamp.Height + 0.5f - lineHeight) / advance) + 1));
        var width = wrapWidth ?? clamp.Width;
        var truncated = false;
        if (lines.Count > limit)
        {
            lines.RemoveRange(limit, lines.Count - limit);
            truncated = true;
            if (clamp.Ellipsis) lines[^1] = breaker.WithEllipsis(lines[^1], width);
        }
        if (wrapWidth is null && clamp.Ellipsis && float.IsFinite(width))
        {
            for (var i = 0; i < lines.Count; i++)
            {
                if (lines[i].Width <= width + 0.5f) continue;
                lines[i] = breaker.WithEllipsis(lines[i], width);
                truncated = true;
            }
        }
        return truncated;
    }

    /// <summary>Left offset of a line inside a box of <paramref name="boxWidth"/> for the alignment.</summary>
    public static float AlignX(Alignment alignment, float boxWidth, float lineWidth) => (boxWidth - lineWidth) * alignment.Horizontal();

    /// <summary>Top offset of the block inside a box of <paramref name="boxHeight"/> for the alignment.</summary>
    public static float AlignY(Alignment alignment, float boxHeight, float blockHeight) => (boxHeight - blockHeight) * alignment.FromTop();
}
