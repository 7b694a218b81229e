/*
 * Turns each paragraph into line ranges over the source text, so soft hyphens stay in the ranges
 * and are left out only when measuring and drawing. Build creates one breaker per text, calls
 * Paragraph for each stretch between newlines, then reads the break flag and hands the same
 * breaker to Clamp, which shortens lines through WithEllipsis. Within a paragraph the greedy loop
 * takes the last break that fits and splits a word only when there is none.
 */
using System.Globalization;

namespace Velmora.Engine.Typography;

public sealed partial class TextLayout
{
    /// <summary>Breaks the paragraphs of one text at one size, measuring lines as they are drawn.</summary>
    private sealed class LineBreaker(Font font, string text, float size)
    {
        private readonly float hyphenWidth = font.MeasureWidth("-", size);

        /// <summary>
        /// Build passes this string on to the layout, so the ellipsis drawn is the one measured
        /// here, even when the font lacks the single glyph.
        /// </summary>
        public string Ellipsis { get; } = font.HasGlyph('…') ? "…" : "...";

        /// <summary>
        /// Stays true once set, across all paragraphs of the text; BestFit first looks for a size
        /// where it is false.
        /// </summary>
        public bool BrokeWords { get; private set; }

        public void Paragraph(int start, int end, float? wrapWidth, List<TextLine> lines)
        {
            if (wrapWidth is null || end == start)
            {
                // An empty paragraph still gets its line, so "a\n\nb" yields three.
                lines.Add(new TextLine(start, end - start, Measure(start, end)));
                return;
            }
            var max = wrapWidth.Value;
            var lineStart = start;
            while (lineStart < end)
            {
                var fullWidth = Measure(lineStart, end);
                if (fullWidth <= max) { lines.Add(new TextLine(lineStart, end - lineStart, fullWidth)); return; }
                var (lineEnd, next, mark) = LastFittingBreak(lineStart, end, max) ?? BreakWord(lineStart, end, max);
                var trimmed = lineEnd;
                while (trimmed > lineStart && text[trimmed - 1] == ' ') trimmed--;
                // Trailing spaces count in neither range nor width: "ab cd" broken at its space
                // stores start 0, length 2, and the next line starts at 3.
                var width = Measure(lineStart, trimmed) + (mark == LineEnd.Hyphen ? hyphenWidth : 0);
                lines.Add(new TextLine(lineStart, trimmed - lineStart, width, mark));
                while (next < end && text[next] == ' ') next++;
                lineStart = next;
            }
        }

        /// <summary>
        /// Tries the whole line first, then drops one grapheme at a time: "abc" is cut at 3, 2, 1,
        /// then 0. At 0 the ellipsis stands alone, even if wider than the limit, so the loop always
        /// ends.
        /// </summary>
        public TextLine WithEllipsis(TextLine line, float width)
        {
            var ellipsisWidth = font.MeasureWidth(Ellipsis, size);
            var end = line.Start + line.Length;
            var stops = new List<int>();
            var e = StringInfo.GetTextElementEnumerator(text.Substring(line.Start, line.Length));
            while (e.MoveNext()) stops.Add(line.Start + e.ElementIndex);
            var cut = end;
            for (var k = stops.Count; ; k--)
            {
                cut = k == stops.Count ? end : stops[k];
                var trimmed = cut;
                while (trimmed > line.Start && (text[trimmed - 1] == ' ' || text[trimmed - 1] == SoftHyphen)) trimmed--;
                var w = Measure(line.Start, trimmed) + ellipsisWidth;
                if (w <= width + 0.5f || k == 0) return new TextLine(line.Start, trimmed - line.Start, w, LineEnd.Ellipsis);
            }
        }

        // The last space, hard hyphen or soft hyphen at which the line still fits.
        private (int End, int Next, LineEnd Mark)? LastFittingBreak(int lineStart, int end, float max)
        {
            (int, int, LineEnd)? best = null;
            // Starting one past the line start means a break always moves forward and text[i - 1]
            // is valid.
            for (var i = lineStart + 1; i < end; i++)
            {
                var c = text[i];
                if (c == ' ')
                {
                    if (Measure(lineStart, i) > max) break;
                    best = (i, i + 1, LineEnd.None);
                }
                else if (c == SoftHyphen)
                {
                    var before = Measure(lineStart, i);
                    if (before > max) break;
                    // When the text fits but its hyphen does not, the scan goes on, as a later
                    // space needs no hyphen.
                    if (before + hyphenWidth <= max) best = (i, i + 1, LineEnd.Hyphen);
                }
                else if (c == '-' && i + 1 < end && text[i + 1] != ' ' && text[i - 1] != ' ')
                {
                    if (Measure(lineStart, i + 1) > max) break;
                    best = (i + 1, i + 1, LineEnd.None);
                }
            }
            return best;
        }

        // The line's first word is wider than the line on its own: it is hyphenated where a
        // syllable allows, else between graphemes; a line too narrow for one grapheme and a
        // hyphen gets the grapheme alone.
        private (int End, int Next, LineEnd Mark) BreakWord(int lineStart, int end, float max)
        {
            var wordEnd = text.IndexOf(' ', lineStart, end - lineStart);
            if (wordEnd < 0) wordEnd = end;
            BrokeWords = true;
            var at = Hyphenation.BreakPoint(text, lineStart, wordEnd, k => Measure(lineStart, k) + hyphenWidth <= max);
            // A break right after a hyphen the word already has needs no second one.
            if (at > lineStart) return (at, at, text[at - 1] == '-' ? LineEnd.None : LineEnd.Hyphen);
            // Taking at least one whole grapheme, however narrow the line, keeps Paragraph's loop
            // advancing.
            var one = lineStart + StringInfo.GetNextTextElementLength(text.AsSpan(lineStart, end - lineStart));
            return (one, one, LineEnd.None);
        }

        /// <summary>
        /// Soft hyphens are removed first, so widths match what LineText draws.
        /// </summary>
        public float Measure(int start, int end)
        {
            var span = text.AsSpan(start, end - start);
            return span.Contains(SoftHyphen) ? font.MeasureWidth(span.ToString().Replace(SoftHyphen.ToString(), ""), size) : font.MeasureWidth(span, size);
        }
    }
}
