using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Typography;

namespace Velmora.Engine.Hosting;

/// <summary>A text line as the headless host saw it drawn.</summary>
public readonly record struct DrawnText(string Text, float PixelSize, Vector2 ScreenOrigin, Color Color);

/// <summary>
/// One run of triangles as the headless host saw it drawn: its texture's name (null for plain
/// colour), where it landed, how many, and its first corner's premultiplied packed colour.
/// </summary>
public readonly record struct DrawnTriangles(string? TextureName, RectF ScreenBounds, int Count, uint FirstColor);

/// <summary>
/// The headless host's drawing surface: draws nothing, remembers what was asked for (texts,
/// triangle counts per texture, clip and mask use) so tests can check what a player would see.
/// </summary>
public sealed class RecordingSurface : IDrawSurface
{
    private readonly List<DrawnText> texts = [];
    private readonly List<DrawnTriangles> batches = [];
    private int clipDepth, maskDepth;

    /// <summary>Texts drawn in the last frame, in drawing order.</summary>
    public IReadOnlyList<DrawnText> Texts => texts;

    /// <summary>The runs of triangles of the last frame, in drawing order.</summary>
    public IReadOnlyList<DrawnTriangles> Batches => batches;

    /// <summary>Triangles drawn in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Texture switches in the last frame (what a GPU batcher would flush on).</summary>
    public int TextureChanges { get; private set; }

    /// <summary>Masks begun in the last frame.</summary>
    public int Masks { get; private set; }

    private Texture? lastTexture;

    /// <summary>Forgets the previous frame.</summary>
    public void Clear()
    {
        texts.Clear();
        batches.Clear();
        Triangles = 0; TextureChanges = 0; Masks = 0; lastTexture = null;
        clipDepth = 0; maskDepth = 0;
    }

    /// <inheritdoc/>
    public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices)
    {
        Triangles += vertices.Length / 3;
        if (vertices.Length > 0)
        {
            Span<System.Numerics.Vector2> corners = vertices.Length <= 256 ? stackalloc System.Numerics.Vector2[vertices.Length] : new System.Numerics.Vector2[vertices.Length];
            for (var i = 0; i < vertices.Length; i++) corners[i] = vertices[i].Position;
            batches.Add(new DrawnTriangles(texture?.Name, RectF.Bounds(corners), vertices.Length / 3, vertices[0].Color));
        }
        if (!ReferenceEquals(texture, lastTexture)) { TextureChanges++; lastTexture = texture; }
    }

    /// <inheritdoc/>
    public void DrawText(Font font, float pixelSize, ReadOnlySpan<char> text, Color color, ReadOnlySpan<Color> colors, in Matrix3x2 textToScreen) =>
        texts.Add(new DrawnText(text.ToString(), pixelSize, Vector2.Transform(Vector2.Zero, textToScreen), color));

    /// <inheritdoc/>
    public void PushClip(RectF screenRect) => clipDepth++;

    /// <inheritdoc/>
    public void PopClip()
    {
        if (--clipDepth < 0) throw new InvalidOperationException("Clip popped more often than pushed.");
    }

    /// <inheritdoc/>
    public void BeginMask() { maskDepth++; Masks++; }

    /// <inheritdoc/>
    public void EndMask() { }

    /// <inheritdoc/>
    public void PopMask(Texture? texture, ReadOnlySpan<DrawVertex> shape)
    {
        if (--maskDepth < 0) throw new InvalidOperationException("Mask popped more often than begun.");
    }

    internal void EndFrame()
    {
        if (clipDepth != 0 || maskDepth != 0) throw new InvalidOperationException("A clip or mask was left open at the end of the frame.");
    }
}
