using Velmora.Engine.Mathematics;

namespace Velmora.Engine.Drawing;

/// <summary>
/// A region of a texture to draw, with optional nine-slice borders (in pixels: left, bottom,
/// right, top) that stay unstretched when the picture is stretched.
/// </summary>
public sealed class Sprite
{
    /// <summary>A sprite covering a region (pixels, origin top-left) of <paramref name="texture"/>.</summary>
    public Sprite(Texture texture, RectF? region = null, Edges border = default, float pixelsPerUnit = 1, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Region = region ?? new RectF(0, 0, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 1;
        Name = name ?? texture.Name;
    }

    /// <summary>The texture the sprite reads from.</summary>
    public Texture Texture { get; }

    /// <summary>Region of the texture in pixels, origin at its top-left.</summary>
    public RectF Region { get; }

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for none.</summary>
    public Edges Border { get; }

    /// <summary>Texture pixels per layout unit (for the drawn width of nine-slice borders).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Name for lookups and logs.</summary>
    public string Name { get; }

    /// <summary>Width / height of the region.</summary>
    public float Aspect => Region.Width / Region.Height;

    /// <summary>Texture coordinates (0..1) of the region: x, y of the top-left, then size.</summary>
    public RectF UV => new(Region.X / Texture.Width, Region.Y / Texture.Height, Region.Width / Texture.Width, Region.Height / Texture.Height);

    /// <summary>A sprite over a whole texture.</summary>
    public static Sprite Of(Texture texture, Edges border = default) => new(texture, border: border);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
