using System.Numerics;
using Velmora.Engine.Mathematics;

namespace Velmora.Engine.Scene;

/// <summary>
/// How the reference layout (1080 × 1920 units by default) sits in the window: scaled uniformly
/// to fit and centred, with bars on the sides that do not share its 9:16 shape. Screen pixels
/// have their origin at the window's top-left with y pointing down; layout units at the canvas's
/// bottom-left with y pointing up.
/// </summary>
public sealed class ScreenMetrics
{
    internal ScreenMetrics(Vector2 referenceSize, int pixelWidth, int pixelHeight, float density)
    {
        if (referenceSize.X <= 0 || referenceSize.Y <= 0) throw new ArgumentOutOfRangeException(nameof(referenceSize));
        ReferenceSize = referenceSize;
        Resize(pixelWidth, pixelHeight, density);
    }

    /// <summary>The layout's size in units.</summary>
    public Vector2 ReferenceSize { get; }

    /// <summary>Drawable width in pixels.</summary>
    public int PixelWidth { get; private set; }

    /// <summary>Drawable height in pixels.</summary>
    public int PixelHeight { get; private set; }

    /// <summary>Dots per inch of the display (96 when unknown).</summary>
    public float Density { get; private set; }

    /// <summary>Pixels per layout unit.</summary>
    public float Scale => MathF.Min(PixelWidth / ReferenceSize.X, PixelHeight / ReferenceSize.Y);

    /// <summary>Top-left corner of the canvas in pixels (the letterbox bar widths).</summary>
    public Vector2 Offset => new((PixelWidth - ReferenceSize.X * Scale) / 2, (PixelHeight - ReferenceSize.Y * Scale) / 2);

    /// <summary>The canvas's area in screen pixels.</summary>
    public RectF CanvasPixels => new(Offset.X, Offset.Y, ReferenceSize.X * Scale, ReferenceSize.Y * Scale);

    /// <summary>Layout units (world space) to screen pixels.</summary>
    public Vector2 WorldToScreen(Vector2 world) =>
        new(Offset.X + world.X * Scale, Offset.Y + (ReferenceSize.Y - world.Y) * Scale);

    /// <summary>Screen pixels to layout units (world space).</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var s = Scale;
        return new((screen.X - Offset.X) / s, ReferenceSize.Y - (screen.Y - Offset.Y) / s);
    }

    /// <summary>The world-to-screen mapping as a matrix, for the drawing pass.</summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var s = Scale; var o = Offset;
            return new Matrix4x4(s, 0, 0, 0, 0, -s, 0, 0, 0, 0, 1, 0, o.X, o.Y + ReferenceSize.Y * s, 0, 1);
        }
    }

    internal void Resize(int pixelWidth, int pixelHeight, float density)
    {
        PixelWidth = Math.Max(1, pixelWidth);
        PixelHeight = Math.Max(1, pixelHeight);
        Density = density > 0 ? density : 96;
    }
}
