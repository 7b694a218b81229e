using System.Numerics;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Typography;

namespace Velmora.Engine.Drawing;

/// <summary>One corner of a drawn triangle, in screen pixels, with a premultiplied packed colour.</summary>
public struct DrawVertex(Vector2 position, Vector2 uv, uint color)
{
    public Vector2 Position = position;
    public Vector2 UV = uv;
    public uint Color = color;
}

/// <summary>
/// What the scene draws onto: the MonoGame host turns these calls into batched GPU work, the
/// headless host records them. Calls arrive in drawing order.
/// </summary>
public interface IDrawSurface
{
    /// <summary>Triangles (three vertices each) with a texture, or untextured white when null.</summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices);

    /// <summary>
    /// One line of text. <paramref name="textToScreen"/> maps the line's text space (pixels at
    /// <paramref name="pixelSize"/>, origin at the line's top-left, y down) into screen pixels.
    /// <paramref name="colors"/> holds one colour per character of the line, or is empty.
    /// </summary>
    void DrawText(Font font, float pixelSize, ReadOnlySpan<char> text, Color color, ReadOnlySpan<Color> colors, in Matrix3x2 textToScreen);

    /// <summary>Restricts drawing to a screen rectangle (intersected with the current one).</summary>
    void PushClip(RectF screenRect);

    /// <summary>Restores the clip before the matching <see cref="PushClip"/>.</summary>
    void PopClip();

    /// <summary>Starts drawing a mask shape: following triangles mark the stencil instead of drawing.</summary>
    void BeginMask();

    /// <summary>Ends the mask shape: following draws show only inside it.</summary>
    void EndMask();

    /// <summary>Removes the innermost mask; <paramref name="shape"/> replays its triangles to unmark them.</summary>
    void PopMask(Texture? texture, ReadOnlySpan<DrawVertex> shape);
}

/// <summary>Counts from one drawing pass, for benchmarks and tests of culling.</summary>
public readonly record struct DrawStatistics(int GraphicsDrawn, int GraphicsSkipped, int SubtreesSkipped, int Triangles);
