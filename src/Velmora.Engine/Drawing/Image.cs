using System.Numerics;
using Velmora.Engine.Mathematics;

namespace Velmora.Engine.Drawing;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType { Simple, Sliced, Filled }

/// <summary>How a filled image grows with <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: for linear fills Left/Bottom or Right/Top; for radial fills the edge the sweep starts from.</summary>
public enum FillOrigin { Bottom, Right, Top, Left }

/// <summary>A picture (or a solid tint without one) stretched, nine-sliced or partly filled over the rectangle.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1;

    /// <summary>The picture; null draws a solid rectangle in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Simple, sliced (nine-slice) or filled.</summary>
    public ImageType Type { get; set; }

    /// <summary>Fill direction for <see cref="ImageType.Filled"/>.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Fill start edge.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Fraction shown (0..1) of a filled image.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0, 1); }

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the picture's aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The picture's size in layout units (its pixels over pixels per unit).</summary>
    public override Vector2 PreferredSize =>
        Sprite is null ? Node.Size : new Vector2(Sprite.Region.Width, Sprite.Region.Height) / Sprite.PixelsPerUnit;

    /// <summary>Sizes the node to the picture's own size.</summary>
    public void SetNativeSize() { if (Sprite is not null) Node.SetSize(PreferredSize); }

    /// <inheritdoc/>
    protected internal override void Draw(DrawContext context, float alpha)
    {
        var color = PackedColor(alpha);
        var m = context.NodeToScreen(Node);
        var rect = DrawRect();
        var uv = Sprite?.UV ?? new RectF(0, 0, 1, 1);
        switch (Type)
        {
            case ImageType.Sliced when Sprite is { Border.IsZero: false }:
                AddSliced(context, m, rect, Sprite, color);
                break;
            case ImageType.Filled:
                AddFilled(context, m, rect, uv, color);
                break;
            default:
                context.AddQuad(m, rect, uv, color);
                break;
        }
        context.Flush(Sprite?.Texture);
        context.Reset();
    }

    private RectF DrawRect()
    {
        var rect = Node.Rect;
        if (!PreserveAspect || Sprite is null || rect.IsEmpty) return rect;
        var aspect = Sprite.Aspect;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new RectF(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    // Nine patches: corners keep their size (shrunk together when the rectangle is smaller than
    // the borders), edges stretch one way, the centre both.
    private static void AddSliced(DrawContext context, in Matrix4x4 m, RectF rect, Sprite sprite, uint color)
    {
        var b = sprite.Border;
        var ppu = sprite.PixelsPerUnit;
        float l = b.Left / ppu, r = b.Right / ppu, bo = b.Bottom / ppu, t = b.Top / ppu;
        var sx = l + r > rect.Width && l + r > 0 ? rect.Width / (l + r) : 1;
        var sy = bo + t > rect.Height && bo + t > 0 ? rect.Height / (bo + t) : 1;
        l *= sx; r *= sx; bo *= sy; t *= sy;
        Span<float> xs = [rect.X, rect.X + l, rect.XMax - r, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bo, rect.YMax - t, rect.YMax];
        var tex = sprite.Texture;
        var reg = sprite.Region;
        Span<float> us = [reg.X / tex.Width, (reg.X + b.Left) / tex.Width, (reg.XMax - b.Right) / tex.Width, reg.XMax / tex.Width];
        // Texture v runs downwards: the bottom edge of the rectangle reads the region's bottom row.
        Span<float> vs = [reg.YMax / tex.Height, (reg.YMax - b.Bottom) / tex.Height, (reg.Y + b.Top) / tex.Height, reg.Y / tex.Height];
        for (var yi = 0; yi < 3; yi++)
        for (var xi = 0; xi < 3; xi++)
        {
            if (xs[xi + 1] <= xs[xi] || ys[yi + 1] <= ys[yi]) continue;
            var local = new RectF(xs[xi], ys[yi], xs[xi + 1] - xs[xi], ys[yi + 1] - ys[yi]);
            var uv = new RectF(us[xi], vs[yi + 1], us[xi + 1] - us[xi], vs[yi] - vs[yi + 1]);
            context.AddQuad(m, local, uv, color);
        }
    }

    private void AddFilled(DrawContext context, in Matrix4x4 m, RectF rect, RectF uv, uint color)
    {
        var amount = FillAmount;
        if (amount <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = FillOrigin == FillOrigin.Right;
                var w = rect.Width * amount; var uw = uv.Width * amount;
                var local = fromRight ? new RectF(rect.XMax - w, rect.Y, w, rect.Height) : rect with { Width = w };
                var uvs = fromRight ? new RectF(uv.XMax - uw, uv.Y, uw, uv.Height) : uv with { Width = uw };
                context.AddQuad(m, local, uvs, color);
                break;
            }
            case FillMethod.Vertical:
            {
                var fromTop = FillOrigin == FillOrigin.Top;
                var h = rect.Height * amount; var vh = uv.Height * amount;
                var local = fromTop ? new RectF(rect.X, rect.YMax - h, rect.Width, h) : rect with { Height = h };
                var uvs = fromTop ? uv with { Height = vh } : new RectF(uv.X, uv.YMax - vh, uv.Width, vh);
                context.AddQuad(m, local, uvs, color);
                break;
            }
            default:
                AddRadial(context, m, rect, uv, color, amount);
                break;
        }
    }

    // A fan from the centre: the sweep is cut into steps no wider than 45° so every step's
    // edge points lie on the rectangle's border.
    private void AddRadial(DrawContext context, in Matrix4x4 m, RectF rect, RectF uv, uint color, float amount)
    {
        var start = FillOrigin switch
        {
            FillOrigin.Bottom => -MathF.PI / 2,
            FillOrigin.Right => 0,
            FillOrigin.Top => MathF.PI / 2,
            _ => MathF.PI,
        };
        var sweep = amount * MathF.Tau * (FillClockwise ? -1 : 1);
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 4)) * 2);
        var center = rect.Center;
        var uvCenter = ToUV(rect, uv, center);
        var previous = EdgePoint(rect, start);
        for (var i = 1; i <= steps; i++)
        {
            var next = EdgePoint(rect, start + sweep * i / steps);
            context.AddTriangle(m, center, uvCenter, previous, ToUV(rect, uv, previous), next, ToUV(rect, uv, next), color);
            previous = next;
        }
    }

    private static Vector2 EdgePoint(RectF rect, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var half = rect.Size / 2;
        var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(dir.Y);
        return rect.Center + dir * MathF.Min(tx, ty);
    }

    private static Vector2 ToUV(RectF rect, RectF uv, Vector2 p) =>
        new(uv.X + (p.X - rect.X) / rect.Width * uv.Width, uv.YMax - (p.Y - rect.Y) / rect.Height * uv.Height);
}
