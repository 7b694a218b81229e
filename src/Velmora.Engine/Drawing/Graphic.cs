using System.Numerics;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Drawing;

/// <summary>
/// A component that draws its node's rectangle: the base of images, labels and particles. A
/// graphic with <see cref="RaycastTarget"/> set is what pointer hit-tests find.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Tint (straight alpha), multiplied with canvas-group alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Alpha of <see cref="Color"/>, the channel fades animate.</summary>
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }

    /// <summary>
    /// A second tint owned by widgets' state transitions (pressed, disabled), kept apart from
    /// <see cref="Color"/> so a button's press darkening never fights a colour tween.
    /// </summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="StateTint"/>.</summary>
    public Color DrawnColor => Color * StateTint;

    /// <summary>Whether pointer hit-tests can land on this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Whether the drawing pass may skip the graphic when its rectangle is outside the clip.</summary>
    protected virtual bool CullByRect => true;

    /// <summary>Draws the graphic; <paramref name="alpha"/> is the inherited canvas-group alpha.</summary>
    protected internal abstract void Draw(DrawContext context, float alpha);

    /// <summary>True when a point in the node's space lands on the graphic.</summary>
    public virtual bool HitTest(Vector2 local) => Node.Rect.Contains(local);

    /// <summary>The smallest size the graphic wants in layouts (its content's natural size).</summary>
    public virtual Vector2 PreferredSize => Node.Size;

    internal bool Cullable => CullByRect;

    /// <summary>The tint as premultiplied packed bytes with <paramref name="alpha"/> applied.</summary>
    protected uint PackedColor(float alpha)
    {
        var c = DrawnColor;
        return c.WithAlpha(c.A * alpha).ToPremultipliedPacked();
    }
}
