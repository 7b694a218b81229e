using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Typography;

namespace Velmora.Bench.QuestionPage;

/// <summary>
/// What one engine frame drew, kept for a bare SpriteBatch to draw again: each textured quad (two
/// triangles) as its screen and texture rectangles, each text line, and a copy of every picture's
/// pixels taken before the engine uploads them.
/// </summary>
internal sealed class CapturedFrame : IDrawSurface
{
    public readonly record struct Quad(Texture? Texture, RectF Screen, RectF Uv, uint Color);
    public readonly record struct Line(Font Font, float PixelSize, string Text, Color Color, Vector2 Origin);

    public List<Quad> Quads { get; } = [];
    public List<Line> Lines { get; } = [];

    /// <summary>Quads (index ≥ 0) and lines (index &lt; 0, as ~index) in drawing order, so the bare side switches textures as often.</summary>
    public List<int> Order { get; } = [];
    public Dictionary<Texture, byte[]> Pixels { get; } = [];

    public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices)
    {
        if (texture is not null && !Pixels.ContainsKey(texture) && texture.PendingPixels is { } pixels) Pixels[texture] = (byte[])pixels.Clone();
        for (var i = 0; i + 5 < vertices.Length; i += 6)
        {
            Order.Add(Quads.Count);
            Quads.Add(QuadOf(texture, vertices.Slice(i, 6)));
        }
    }

    public void DrawText(Font font, float pixelSize, ReadOnlySpan<char> text, Color color, ReadOnlySpan<Color> colors, in Matrix3x2 textToScreen)
    {
        Order.Add(~Lines.Count);
        Lines.Add(new Line(font, pixelSize, text.ToString(), color, new Vector2(textToScreen.M31, textToScreen.M32)));
    }

    public void PushClip(RectF screenRect) { }
    public void PopClip() { }
    public void BeginMask() { }
    public void EndMask() { }
    public void PopMask(Texture? texture, ReadOnlySpan<DrawVertex> shape) { }

    private static Quad QuadOf(Texture? texture, ReadOnlySpan<DrawVertex> six)
    {
        Span<Vector2> positions = stackalloc Vector2[6];
        Span<Vector2> uvs = stackalloc Vector2[6];
        for (var i = 0; i < 6; i++) { positions[i] = six[i].Position; uvs[i] = six[i].UV; }
        return new Quad(texture, RectF.Bounds(positions), RectF.Bounds(uvs), six[0].Color);
    }
}
