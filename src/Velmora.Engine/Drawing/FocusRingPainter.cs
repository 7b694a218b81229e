using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Drawing;

/// <summary>
/// Draws the keyboard focus ring last, above every screen and popup, outside any clip: a control
/// at the edge of a scroll view still shows its whole ring.
/// </summary>
internal static class FocusRingPainter
{
    // Outlines are rendered at this many texture pixels per layout unit, so the ring stays smooth
    // on large windows.
    private const float Detail = 2;

    public static void Draw(Stage stage, DrawContext context)
    {
        if (stage.Input.Keyboard.Ring() is not var (control, style)) return;
        var node = control.Node;
        var alpha = CanvasGroup.EffectiveAlpha(node);
        if (alpha <= 0 || style.Width <= 0 || style.Color.A <= 0) return;
        var rect = node.Rect;
        var grow = style.Offset + style.Width;
        var ring = new RectF(rect.X - grow, rect.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow);
        var radius = MathF.Min(style.CornerRadius, MathF.Min(ring.Width, ring.Height) / 2);
        var radiusPixels = Math.Max(2, (int)MathF.Round(radius * Detail));
        var widthPixels = Math.Max(1, (int)MathF.Round(style.Width * Detail));
        var sprite = Shapes.RoundedOutline(radiusPixels, widthPixels, Detail);
        var color = style.Color.WithAlpha(style.Color.A * alpha).ToPremultipliedPacked();
        Image.AddSliced(context, context.NodeToScreen(node), ring, sprite, color);
        context.Flush(sprite.Texture);
        context.Reset();
    }
}
