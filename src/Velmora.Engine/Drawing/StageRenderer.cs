/*
 * Paints one frame of a stage depth first: a node's own graphics go down before its children, and
 * the focus ring follows the whole tree. Alpha travels down by value, while the current clip lives
 * in the shared DrawContext and the counters are passed by reference. A mask opened on a node
 * stays open while its children draw, then is closed with the triangles recorded when it was
 * opened.
 */
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Drawing;

/// <summary>
/// The drawing pass: walks the active tree in sibling order, multiplying canvas-group alpha,
/// applying clips and masks, and skipping what cannot show (fully transparent groups and
/// graphics, rectangles outside the clip) so fill rate goes to visible pixels only.
/// </summary>
internal static class StageRenderer
{
    /// <summary>
    /// The comparisons include this bound. Two nested groups at 0.04 give 0.0016, below 1/512
    /// (about 0.00195), so that subtree is dropped.
    /// </summary>
    private const float Invisible = 1f / 512;

    public static DrawStatistics Draw(Stage stage, IDrawSurface surface)
    {
        var context = new DrawContext(surface, stage.Screen);
        var stats = new Counters();
        DrawNode(stage.Root, context, 1, ref stats);
        FocusRingPainter.Draw(stage, context);
        return new DrawStatistics(stats.Drawn, stats.Skipped, stats.Subtrees, context.Triangles);
    }

    /// <summary>
    /// Passed by ref because a copied struct would lose what the children counted. Subtrees goes up
    /// once per pruned branch, not once per node inside it.
    /// </summary>
    private struct Counters { public int Drawn, Skipped, Subtrees; }

    private static void DrawNode(Node node, DrawContext context, float alpha, ref Counters stats)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        foreach (var c in components)
        {
            // Under a parent alpha of 0.5, a group at 0.5 gives 0.25, or 0.5 if it ignores parent
            // groups.
            if (c is CanvasGroup { IsActiveAndEnabled: true } group)
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }
        if (alpha <= Invisible) { stats.Subtrees++; return; }

        var previousClip = context.Clip;
        var clipped = false;
        Mask? mask = null;
        Image? maskGraphic = null;
        foreach (var c in components)
        {
            if (c is RectMask { IsActiveAndEnabled: true })
            {
                // Intersecting means a nested clip can only shrink: 0–100 across with a node at
                // 60–150 leaves 60–100.
                var clip = context.Clip.Intersect(context.ScreenBounds(node));
                if (clip.IsEmpty) { stats.Subtrees++; return; }
                context.Clip = clip;
                context.Surface.PushClip(clip);
                clipped = true;
            }
            else if (c is Mask { IsActiveAndEnabled: true } m) mask = m;
        }

        DrawVertex[]? maskShape = null;
        Texture? maskTexture = null;
        if (mask is not null)
        {
            // Remembered even when the image is disabled, so the graphics loop below passes over
            // it either way.
            maskGraphic = node.GetComponent<Image>();
            if (maskGraphic is { IsActiveAndEnabled: true } image)
            {
                // The visible picture is drawn before the mask opens, so its own shape does not
                // cut it.
                if (mask.ShowMaskGraphic) image.Draw(context, alpha);
                context.Surface.BeginMask();
                maskShape = MaskShape(image, context, out maskTexture);
                context.Surface.EndMask();
            }
        }

        foreach (var c in components)
        {
            if (c is not Graphic { IsActiveAndEnabled: true } g || ReferenceEquals(g, maskGraphic)) continue;
            // Graphics that are not cullable skip the bounds test and depend on alpha alone.
            if (g.DrawnColor.A * alpha <= Invisible || (g.Cullable && !context.ScreenBounds(node).Overlaps(context.Clip)))
            {
                stats.Skipped++;
                continue;
            }
            g.Draw(context, alpha);
            stats.Drawn++;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++) DrawNode(children[i], context, alpha, ref stats);

        // Closed in reverse order of opening: the mask began inside this node's clip, so it ends
        // first. An empty shape is still non-null, which keeps BeginMask and PopMask paired.
        if (maskShape is not null) context.Surface.PopMask(maskTexture, maskShape);
        if (clipped)
        {
            context.Surface.PopClip();
            context.Clip = previousClip;
        }
    }

    // The mask's triangles are drawn in full alpha (only their coverage matters) and kept to
    // unmark the stencil afterwards.
    private static DrawVertex[] MaskShape(Image image, DrawContext context, out Texture? texture)
    {
        // The tint is swapped only for this draw, then put back.
        var saved = image.Color;
        image.Color = Color.White;
        var captured = new CapturingSurface(context.Surface);
        var capture = new DrawContext(captured, context.Screen) { Clip = context.Clip };
        image.Draw(capture, 1);
        image.Color = saved;
        texture = captured.Texture;
        return captured.Vertices.ToArray();
    }

    /// <summary>
    /// Passes each call on to the real surface while recording triangles, so one draw both marks
    /// the mask and yields the shape to unmark it.
    /// </summary>
    private sealed class CapturingSurface(IDrawSurface inner) : IDrawSurface
    {
        public List<DrawVertex> Vertices { get; } = [];
        public Texture? Texture { get; private set; }
        public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices)
        {
            Texture = texture;
            // Copied because the span cannot be kept beyond this call.
            Vertices.AddRange(vertices);
            inner.DrawTriangles(texture, vertices);
        }
        public void DrawText(Typography.Font font, float pixelSize, ReadOnlySpan<char> text, Color color, ReadOnlySpan<Color> colors, in System.Numerics.Matrix3x2 textToScreen) =>
            inner.DrawText(font, pixelSize, text, color, colors, textToScreen);
        public void PushClip(RectF screenRect) => inner.PushClip(screenRect);
        public void PopClip() => inner.PopClip();
        public void BeginMask() => inner.BeginMask();
        public void EndMask() => inner.EndMask();
        public void PopMask(Texture? texture, ReadOnlySpan<DrawVertex> shape) => inner.PopMask(texture, shape);
    }
}
