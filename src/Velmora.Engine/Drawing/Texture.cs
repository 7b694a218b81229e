using StbImageSharp;

namespace Velmora.Engine.Drawing;

/// <summary>
/// A picture's pixels as the engine knows them: size plus premultiplied RGBA bytes waiting to be
/// uploaded by the drawing host (which may drop them afterwards). The headless host only ever
/// reads the size.
/// </summary>
public sealed class Texture
{
    private byte[]? pixels;

    /// <summary>Wraps premultiplied RGBA pixels (row-major, top row first).</summary>
    public Texture(int width, int height, byte[] premultipliedRgba, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (premultipliedRgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}×{height}, got {premultipliedRgba.Length}.", nameof(premultipliedRgba));
        Width = width; Height = height; pixels = premultipliedRgba; Name = name;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Name for log lines and debugging (usually the resource path).</summary>
    public string Name { get; }

    /// <summary>Bumped whenever <see cref="Replace"/> changes the pixels, so hosts re-upload.</summary>
    public int Version { get; private set; }

    /// <summary>Pixels not yet uploaded; null once the host has taken them.</summary>
    public byte[]? PendingPixels => pixels;

    /// <summary>The drawing host's own object for this texture (a GPU texture).</summary>
    internal object? HostTexture { get; set; }

    internal int HostVersion { get; set; } = -1;

    /// <summary>Keeps the CPU copy after upload, for textures the game reads back.</summary>
    public bool KeepPixels { get; set; }

    /// <summary>Replaces the pixels (same size) and marks the texture for upload.</summary>
    public void Replace(byte[] premultipliedRgba)
    {
        if (premultipliedRgba.Length != Width * Height * 4) throw new ArgumentException("Size mismatch.", nameof(premultipliedRgba));
        pixels = premultipliedRgba;
        Version++;
    }

    internal byte[]? TakePixels()
    {
        var p = pixels;
        if (!KeepPixels) pixels = null;
        return p;
    }

    /// <summary>Decodes a PNG or JPEG and premultiplies its alpha.</summary>
    public static Texture Decode(Stream stream, string name = "")
    {
        ImageResult image;
        try { image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Cannot decode picture \"{name}\": {e.Message}", e);
        }
        return FromStraightAlpha(image.Width, image.Height, image.Data, name);
    }

    /// <summary>Decodes a picture file.</summary>
    public static Texture Load(string path)
    {
        using var stream = File.OpenRead(path);
        return Decode(stream, path);
    }

    /// <summary>Builds a texture from straight-alpha RGBA pixels, premultiplying them.</summary>
    public static Texture FromStraightAlpha(int width, int height, byte[] rgba, string name = "")
    {
        var data = (byte[])rgba.Clone();
        Premultiply(data);
        return new Texture(width, height, data, name);
    }

    /// <summary>Premultiplies straight-alpha RGBA bytes in place.</summary>
    public static void Premultiply(Span<byte> rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>A shared 1 × 1 white texture for solid shapes.</summary>
    public static Texture White { get; } = new(1, 1, [255, 255, 255, 255], "white") { KeepPixels = true };

    /// <inheritdoc/>
    public override string ToString() => $"{Name} {Width}×{Height}";
}
