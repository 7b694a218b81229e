using System.Numerics;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Layout;
using Velmora.Engine.Typography;

namespace Velmora.Engine.Drawing;

/// <summary>
/// A text element: font, size, colour, alignment, wrapping and best fit, with colour runs
/// ("&lt;color=#RRGGBB&gt;…&lt;/color&gt;") when <see cref="RichText"/> is on. Lines are broken in
/// layout units, so the headless host and the window break them alike at any window size. Long
/// words are hyphenated rather than overflowing; <see cref="MaxLines"/> and <see cref="Ellipsis"/>
/// keep a name in a narrow row to its lines.
/// </summary>
public sealed class Label : Graphic
{
    private string text = "";
    // What the preferred size depends on: a change has the layout redone.
    private Font? font;
    private bool bold, wrap = true, richText = true, ellipsis;
    private int maxLines;
    private float fontSize = 40, lineSpacing = 1;
    private (string Text, Font Font, float Size, float? Wrap, Vector2 Box, bool Fit, float Min, float Max, float Spacing, bool Rich, Color Color, int MaxLines, bool Ellipsis, float Scale)? cacheKey;
    private TextLayout? cachedLayout;
    private (string Text, Font Font, float Size, float? Wrap, float Spacing, bool Rich, int MaxLines, bool Ellipsis, float Scale)? measuredKey;
    private Vector2 measured;
    private Color[]? cachedColors;

    /// <summary>Creates a label showing nothing; labels do not catch taps unless told to.</summary>
    public Label() => RaycastTarget = false;

    /// <summary>The text shown (with tags when <see cref="RichText"/> is on).</summary>
    public string Text { get => text; set => SetLayoutValue(ref text, value ?? ""); }

    /// <summary>The font; null takes the stage's regular (or bold, see <see cref="Bold"/>) font.</summary>
    public Font? Font { get => font; set => SetLayoutValue(ref font, value); }

    /// <summary>Uses the library's bold face when no <see cref="Font"/> is set.</summary>
    public bool Bold { get => bold; set => SetLayoutValue(ref bold, value); }

    /// <summary>Size in layout units (font pixels at the reference layout).</summary>
    public float FontSize { get => fontSize; set => SetLayoutValue(ref fontSize, value); }

    /// <summary>Where the block sits in the rectangle.</summary>
    public Alignment Alignment { get; set; } = Alignment.MiddleCenter;

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get => wrap; set => SetLayoutValue(ref wrap, value); }

    /// <summary>Shrinks (down to <see cref="MinFontSize"/>) or grows (up to <see cref="MaxFontSize"/>) the size to fit the rectangle.</summary>
    public bool BestFit { get; set; }

    /// <summary>Smallest best-fit size.</summary>
    public float MinFontSize { get; set; } = 10;

    /// <summary>Largest best-fit size; the font size when zero.</summary>
    public float MaxFontSize { get; set; }

    /// <summary>Line spacing factor.</summary>
    public float LineSpacing { get => lineSpacing; set => SetLayoutValue(ref lineSpacing, value); }

    /// <summary>Most lines shown; 0 for no limit. Lines beyond are dropped (ending the last one with "…" with <see cref="Ellipsis"/>).</summary>
    public int MaxLines { get => maxLines; set => SetLayoutValue(ref maxLines, value); }

    /// <summary>
    /// Text that does not fit (beyond <see cref="MaxLines"/>, below the rectangle, or, unwrapped,
    /// past its width) is cut and ends with "…". Best fit shrinks the text first and cuts only at
    /// its smallest size.
    /// </summary>
    public bool Ellipsis { get => ellipsis; set => SetLayoutValue(ref ellipsis, value); }

    /// <summary>Reads colour tags.</summary>
    public bool RichText { get => richText; set => SetLayoutValue(ref richText, value); }

    /// <summary>The face used, resolved against the stage's fonts.</summary>
    public Font ResolvedFont => Font ?? Stage.Fonts.Get(Bold ? FontLibrary.BoldName : FontLibrary.RegularName);

    /// <summary>The text without colour tags.</summary>
    public string PlainText { get { Layout(); return cachedLayout!.Text; } }

    /// <summary>The stage's <see cref="Scene.Stage.TextScale"/>; 1 off a stage.</summary>
    public float TextScale => Node.Stage?.TextScale ?? 1;

    /// <summary>The current layout for the rectangle (best fit applied).</summary>
    public TextLayout Layout()
    {
        var font = ResolvedFont;
        var size = Node.Size;
        var scale = TextScale;
        var max = MaxFontSize > 0 ? MaxFontSize : FontSize;
        var clamped = Ellipsis || MaxLines > 0 || scale > 1;
        var key = (text, font, FontSize, Wrap ? size.X : (float?)null, BestFit || clamped ? size : Vector2.Zero, BestFit, MinFontSize, max, LineSpacing,
            RichText, Color, MaxLines, Ellipsis, scale);
        if (cacheKey == key && cachedLayout is not null) return cachedLayout;
        var plain = RichText ? Typography.RichText.Parse(text, Color, out cachedColors) : text;
        if (!RichText) cachedColors = null;
        // A larger text scale grows a text from its own size towards the scaled one, as far as its
        // rectangle holds it: a text that fitted still fits, and one that did not stays as it was.
        cachedLayout = BestFit
            ? TextLayout.BestFit(font, plain, MinFontSize, max * scale, size, Wrap, LineSpacing, MaxLines, Ellipsis)
            : scale > 1
                ? TextLayout.BestFit(font, plain, FontSize, FontSize * scale, size, Wrap, LineSpacing, MaxLines, Ellipsis)
                : TextLayout.Build(font, plain, FontSize, Wrap ? size.X : null, LineSpacing, Clamp(size));
        cacheKey = key;
        return cachedLayout;
    }

    // The stage's text scale changed: sizes measured at the old one are out of date.
    internal void TextScaleChanged() => MarkLayoutDirty();

    private TextClamp? Clamp(Vector2 size) => Ellipsis || MaxLines > 0
        ? new TextClamp { MaxLines = MaxLines, Height = Ellipsis ? size.Y : float.PositiveInfinity, Width = size.X, Ellipsis = Ellipsis }
        : null;

    /// <summary>The size the text takes: unwrapped width, and height at the current width.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            // A layout pass asks several times (the fitter, the group, the group again once the width
            // is set): the text is measured once for each set of values it depends on.
            var font = ResolvedFont;
            var width = Node.Size.X;
            var scale = TextScale;
            var key = (text, font, FontSize, Wrap && width > 0 ? width : (float?)null, LineSpacing, RichText, MaxLines, Ellipsis, scale);
            if (measuredKey == key) return measured;
            var plain = RichText ? Typography.RichText.Parse(text, Color, out _) : text;
            // a text that sizes its own rectangle asks for the room of its scaled size
            var scaledSize = FontSize * scale;
            var free = TextLayout.Build(font, plain, scaledSize, null, LineSpacing);
            var limit = MaxLines > 0 ? new TextClamp { MaxLines = MaxLines, Ellipsis = Ellipsis } : null;
            var height = Wrap && width > 0 ? TextLayout.Build(font, plain, scaledSize, width, LineSpacing, limit).Height
                : limit is null ? free.Height : TextLayout.Build(font, plain, scaledSize, null, LineSpacing, limit).Height;
            measured = new Vector2(MathF.Ceiling(free.Width), MathF.Ceiling(height));
            measuredKey = key;
            return measured;
        }
    }

    /// <summary>Top-left corner (node space, y up) of line <paramref name="index"/> of <paramref name="layout"/>.</summary>
    public Vector2 LineOrigin(TextLayout layout, int index)
    {
        var rect = Node.Rect;
        var top = rect.YMax - TextLayout.AlignY(Alignment, rect.Height, layout.Height) - index * layout.LineAdvance;
        var left = rect.X + TextLayout.AlignX(Alignment, rect.Width, layout.Lines[index].Width);
        return new Vector2(left, top);
    }

    // FontStashSharp takes one colour per glyph it draws, and white space draws none; soft
    // hyphens are not drawn, and an added hyphen or ellipsis takes the colour of the line's end.
    private static Color[] GlyphColors(string text, Color[] colors, TextLine line, string shown)
    {
        var list = new List<Color>(line.Length + 3);
        var kept = 0;
        for (var i = line.Start; i < line.Start + line.Length; i++)
        {
            if (text[i] == TextLayout.SoftHyphen) continue;
            kept++;
            if (!char.IsWhiteSpace(text[i]) && !char.IsLowSurrogate(text[i])) list.Add(colors[i]);
        }
        var end = line.Length > 0 ? colors[line.Start + line.Length - 1] : colors.Length > 0 ? colors[Math.Min(line.Start, colors.Length - 1)] : default;
        for (var added = shown.Length - kept; added > 0; added--) list.Add(end);
        return list.ToArray();
    }

    /// <inheritdoc/>
    protected internal override void Draw(DrawContext context, float alpha)
    {
        var layout = Layout();
        if (layout.Lines.Count == 0 || layout.Text.Length == 0) return;
        var font = ResolvedFont;
        var m = context.NodeToScreen(Node);
        // Glyphs are rasterised at the size they cover on screen, so text stays crisp at any
        // window size and while scale tweens play.
        var screenScale = MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        if (screenScale <= 1e-4f) return;
        var pixelSize = MathF.Max(1, MathF.Round(layout.Size * screenScale));
        var k = pixelSize / layout.Size;
        var drawn = DrawnColor;
        var color = drawn.WithAlpha(drawn.A * alpha);
        Color[]? fade = null;
        if (cachedColors is not null)
        {
            fade = new Color[cachedColors.Length];
            for (var i = 0; i < fade.Length; i++)
            {
                var c = cachedColors[i] * StateTint;
                fade[i] = c.WithAlpha(c.A * alpha);
            }
        }
        var local2D = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            var shown = layout.LineText(i);
            if (shown.Length == 0) continue;
            var slice = shown.AsSpan();
            var drawnWidth = font.MeasureWidth(slice, pixelSize);
            // Whole-pixel advances at the drawn size drift from the layout size; a slight
            // horizontal stretch keeps alignment exact.
            var stretch = drawnWidth > 0 ? line.Width * k / drawnWidth : 1;
            var origin = LineOrigin(layout, i);
            var textToLocal = new Matrix3x2(stretch / k, 0, 0, -1 / k, origin.X, origin.Y);
            var colors = fade is null ? ReadOnlySpan<Color>.Empty : GlyphColors(layout.Text, fade, line, shown);
            context.Surface.DrawText(font, pixelSize, slice, color, colors, textToLocal * local2D);
        }
    }
}
