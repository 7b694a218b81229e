using System.Numerics;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Drawing;

/// <summary>
/// Handed to each <see cref="Graphic"/> while the stage draws: the surface, the inherited alpha,
/// the current clip in pixels and helpers that turn node-space shapes into screen triangles.
/// </summary>
public sealed class DrawContext
{
    private readonly List<DrawVertex> buffer = new(256);

    internal DrawContext(IDrawSurface surface, ScreenMetrics screen)
    {
        Surface = surface;
        Screen = screen;
        WorldToScreen = screen.WorldToScreenMatrix;
        Clip = new RectF(0, 0, screen.PixelWidth, screen.PixelHeight);
    }

    /// <summary>Where the triangles go.</summary>
    public IDrawSurface Surface { get; }

    /// <summary>The window's metrics.</summary>
    public ScreenMetrics Screen { get; }

    /// <summary>Alpha inherited from canvas groups.</summary>
    public float Alpha { get; internal set; } = 1;

    /// <summary>The current clip in screen pixels.</summary>
    public RectF Clip { get; internal set; }

    /// <summary>World space to screen pixels.</summary>
    public Matrix4x4 WorldToScreen { get; }

    internal int Triangles { get; private set; }

    /// <summary>Maps a node's space to screen pixels.</summary>
    public Matrix4x4 NodeToScreen(Node node) => node.LocalToWorld * WorldToScreen;

    /// <summary>A local point of a node in screen pixels.</summary>
    public static Vector2 Apply(in Matrix4x4 m, Vector2 p) => new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    /// <summary>The screen bounding box of a node's rectangle.</summary>
    public RectF ScreenBounds(Node node)
    {
        var m = NodeToScreen(node);
        var r = node.Rect;
        Span<Vector2> c = [Apply(m, r.Min), Apply(m, new Vector2(r.X, r.YMax)), Apply(m, r.Max), Apply(m, new Vector2(r.XMax, r.Y))];
        return RectF.Bounds(c);
    }

    /// <summary>Queues a quad: a local rectangle (y up) with texture coordinates (y down).</summary>
    public void AddQuad(in Matrix4x4 toScreen, RectF local, RectF uv, uint color)
    {
        var bl = new DrawVertex(Apply(toScreen, new Vector2(local.X, local.Y)), new Vector2(uv.X, uv.YMax), color);
        var tl = new DrawVertex(Apply(toScreen, new Vector2(local.X, local.YMax)), new Vector2(uv.X, uv.Y), color);
        var tr = new DrawVertex(Apply(toScreen, new Vector2(local.XMax, local.YMax)), new Vector2(uv.XMax, uv.Y), color);
        var br = new DrawVertex(Apply(toScreen, new Vector2(local.XMax, local.Y)), new Vector2(uv.XMax, uv.YMax), color);
        buffer.Add(bl); buffer.Add(tl); buffer.Add(tr);
        buffer.Add(bl); buffer.Add(tr); buffer.Add(br);
    }

    /// <summary>Queues one triangle given in local space with its texture coordinates.</summary>
    public void AddTriangle(in Matrix4x4 toScreen, Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, uint color)
    {
        buffer.Add(new DrawVertex(Apply(toScreen, a), uvA, color));
        buffer.Add(new DrawVertex(Apply(toScreen, b), uvB, color));
        buffer.Add(new DrawVertex(Apply(toScreen, c), uvC, color));
    }

    /// <summary>Sends the queued triangles with <paramref name="texture"/>; returns them for mask replay.</summary>
    public ReadOnlySpan<DrawVertex> Flush(Texture? texture)
    {
        if (buffer.Count == 0) return [];
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(buffer);
        Surface.DrawTriangles(texture, span);
        Triangles += buffer.Count / 3;
        return span;
    }

    internal DrawVertex[] FlushCopy(Texture? texture)
    {
        var copy = Flush(texture).ToArray();
        buffer.Clear();
        return copy;
    }

    /// <summary>Forgets the queued triangles (after <see cref="Flush"/>).</summary>
    public void Reset() => buffer.Clear();

    /// <summary>Queued vertex count.</summary>
    public int Pending => buffer.Count;
}
