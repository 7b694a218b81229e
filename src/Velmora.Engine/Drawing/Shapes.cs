using System.Collections.Concurrent;
using Velmora.Engine.Mathematics;

namespace Velmora.Engine.Drawing;

/// <summary>
/// Anti-aliased white shapes drawn into textures at start (rounded panels, circles, rings, soft
/// dots), to be tinted by images. Shapes are cached per size, so asking twice costs nothing.
/// </summary>
public static class Shapes
{
    private static readonly ConcurrentDictionary<string, Sprite> cache = new();

    /// <summary>A nine-sliced rounded rectangle: corners keep <paramref name="radius"/> pixels at any size.</summary>
    public static Sprite RoundedRect(int radius) => cache.GetOrAdd($"rr{radius}", _ =>
    {
        var size = radius * 2 + 4;
        var texture = Render(size, size, (x, y) => RoundedCoverage(x, y, size, size, radius), $"rounded-{radius}");
        return new Sprite(texture, border: Edges.All(radius + 1), name: texture.Name);
    });

    /// <summary>
    /// A nine-sliced rounded outline <paramref name="thickness"/> pixels wide whose outer corners
    /// have <paramref name="radius"/> pixels (the keyboard focus ring), drawn at
    /// <paramref name="pixelsPerUnit"/> texture pixels per layout unit.
    /// </summary>
    public static Sprite RoundedOutline(int radius, int thickness, float pixelsPerUnit = 1) => cache.GetOrAdd($"ro{radius}-{thickness}-{pixelsPerUnit}", _ =>
    {
        thickness = Math.Clamp(thickness, 1, Math.Max(1, radius));
        var size = radius * 2 + 4;
        var inner = Math.Max(0, radius - thickness);
        var texture = Render(size, size, (x, y) =>
        {
            var outside = RoundedCoverage(x, y, size, size, radius);
            var hole = RoundedCoverage(x - thickness, y - thickness, size - 2 * thickness, size - 2 * thickness, inner);
            return outside * (1 - hole);
        }, $"outline-{radius}-{thickness}");
        return new Sprite(texture, border: Edges.All(radius + 1), pixelsPerUnit: pixelsPerUnit, name: texture.Name);
    });

    /// <summary>A filled circle <paramref name="diameter"/> pixels wide (round avatars' mask).</summary>
    public static Sprite Circle(int diameter) => cache.GetOrAdd($"c{diameter}", _ =>
    {
        var r = diameter / 2f;
        var texture = Render(diameter, diameter, (x, y) => Math.Clamp(r - Distance(x, y, r, r), 0, 1), $"circle-{diameter}");
        return Sprite.Of(texture);
    });

    /// <summary>A ring of <paramref name="thickness"/> pixels (radial fills of timers).</summary>
    public static Sprite Ring(int diameter, int thickness) => cache.GetOrAdd($"ring{diameter}-{thickness}", _ =>
    {
        var r = diameter / 2f;
        var texture = Render(diameter, diameter, (x, y) =>
        {
            var d = Distance(x, y, r, r);
            return Math.Clamp(r - d, 0, 1) * Math.Clamp(d - (r - thickness), 0, 1);
        }, $"ring-{diameter}-{thickness}");
        return Sprite.Of(texture);
    });

    /// <summary>A dot fading out to its rim (particles, glows).</summary>
    public static Sprite SoftDot(int diameter) => cache.GetOrAdd($"dot{diameter}", _ =>
    {
        var r = diameter / 2f;
        var texture = Render(diameter, diameter, (x, y) =>
        {
            var t = Math.Clamp(1 - Distance(x, y, r, r) / r, 0, 1);
            return t * t;
        }, $"dot-{diameter}");
        return Sprite.Of(texture);
    });

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> (backgrounds).</summary>
    public static Sprite VerticalGradient(Color top, Color bottom, int height = 256)
    {
        var pixels = new byte[height * 4];
        for (var y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)(height - 1));
            pixels[y * 4] = (byte)(c.R * 255); pixels[y * 4 + 1] = (byte)(c.G * 255);
            pixels[y * 4 + 2] = (byte)(c.B * 255); pixels[y * 4 + 3] = (byte)(c.A * 255);
        }
        return Sprite.Of(Texture.FromStraightAlpha(1, height, pixels, "gradient"));
    }

    /// <summary>Renders a white shape from a coverage function sampled at pixel centres (4 × 4 supersampled).</summary>
    public static Texture Render(int width, int height, Func<float, float, float> coverage, string name)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            float sum = 0;
            for (var sy = 0; sy < 4; sy++)
            for (var sx = 0; sx < 4; sx++)
                sum += coverage(x + (sx + 0.5f) / 4, y + (sy + 0.5f) / 4);
            var a = (byte)Math.Clamp(sum / 16 * 255 + 0.5f, 0, 255);
            var i = (y * width + x) * 4;
            // White, premultiplied: every channel equals the alpha.
            pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = a;
        }
        return new Texture(width, height, pixels, name);
    }

    private static float RoundedCoverage(float x, float y, int w, int h, int radius)
    {
        const float inset = 1;
        var cx = Math.Clamp(x, inset + radius, w - inset - radius);
        var cy = Math.Clamp(y, inset + radius, h - inset - radius);
        var d = Distance(x, y, cx, cy);
        var inside = x >= inset && x <= w - inset && y >= inset && y <= h - inset;
        return inside ? (d <= radius ? 1 : 0) : 0;
    }

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
}
