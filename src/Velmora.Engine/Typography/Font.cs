using System.Collections.Concurrent;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Velmora.Engine.Typography;

/// <summary>
/// A typeface: one or more TrueType files tried in order for each character (the first that has
/// the glyph wins, as FontStashSharp's font system does). Metrics come from the same rasterizer
/// FontStashSharp draws with, so the headless host lays text out exactly as the window does.
/// </summary>
public sealed class Font
{
    private readonly IFontSource[] sources;
    private readonly ConcurrentDictionary<(int Codepoint, float Size), GlyphInfo> glyphs = new();
    private readonly ConcurrentDictionary<float, LineMetrics> lines = new();
    private readonly Lock sourceLock = new();

    /// <summary>Builds a font from TrueType/OpenType file contents, the first being the main face.</summary>
    public Font(string name, IReadOnlyList<byte[]> faces)
    {
        if (faces.Count == 0) throw new ArgumentException("A font needs at least one face.", nameof(faces));
        Name = name;
        Faces = faces;
        var loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
        sources = faces.Select(loader.Load).ToArray();
    }

    /// <summary>Loads a font from files (main face first, fallbacks after).</summary>
    public static Font FromFiles(string name, params string[] paths) =>
        new(name, paths.Select(File.ReadAllBytes).ToArray());

    /// <summary>The font's name in the library.</summary>
    public string Name { get; }

    /// <summary>The raw face files, in fallback order; the drawing host builds its atlas from them.</summary>
    public IReadOnlyList<byte[]> Faces { get; }

    /// <summary>Ascent, descent and line height in pixels at <paramref name="size"/>.</summary>
    public LineMetrics GetLineMetrics(float size) => lines.GetOrAdd(size, s =>
    {
        lock (sourceLock)
        {
            sources[0].GetMetricsForSize(s, out var ascent, out var descent, out var lineHeight);
            return new LineMetrics(ascent, descent, lineHeight);
        }
    });

    /// <summary>Horizontal advance of one character at <paramref name="size"/>; zero when no face has it.</summary>
    public int Advance(int codepoint, float size) => Glyph(codepoint, size).Advance;

    /// <summary>True when some face draws the character.</summary>
    public bool HasGlyph(int codepoint) => Glyph(codepoint, 12).Source >= 0;

    /// <summary>Kerning between two characters at <paramref name="size"/> (same face only).</summary>
    public int Kerning(int previous, int codepoint, float size)
    {
        var a = Glyph(previous, size); var b = Glyph(codepoint, size);
        if (a.Source < 0 || a.Source != b.Source) return 0;
        lock (sourceLock) return sources[a.Source].GetGlyphKernAdvance(a.Id, b.Id, size);
    }

    /// <summary>Pen advance of a run of text (no line breaks) at <paramref name="size"/>.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float x = 0;
        var previous = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = CodepointAt(text, ref i);
            var g = Glyph(cp, size);
            if (g.Source < 0) continue;
            if (previous >= 0) x += Kerning(previous, cp, size);
            x += g.Advance;
            previous = cp;
        }
        return x;
    }

    internal static int CodepointAt(ReadOnlySpan<char> text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            var cp = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
            return cp;
        }
        return text[i];
    }

    private GlyphInfo Glyph(int codepoint, float size) => glyphs.GetOrAdd((codepoint, size), key =>
    {
        lock (sourceLock)
        {
            for (var s = 0; s < sources.Length; s++)
            {
                var id = sources[s].GetGlyphId(key.Codepoint);
                if (id is null) continue;
                sources[s].GetGlyphMetrics(id.Value, key.Size, out var advance, out _, out _, out _, out _);
                return new GlyphInfo(s, id.Value, advance);
            }
            return new GlyphInfo(-1, 0, 0);
        }
    });

    private readonly record struct GlyphInfo(int Source, int Id, int Advance);

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>Vertical metrics of a font at one size, in pixels.</summary>
public readonly record struct LineMetrics(int Ascent, int Descent, int LineHeight);
