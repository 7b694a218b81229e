using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Tweening.Nodes;

/// <summary>Fades, colours and fills; the faded component is the tween's target.</summary>
public static class GraphicTweens
{
    /// <summary>Fades a canvas group's alpha (a whole screen or window).</summary>
    public static PropertyTween<float> TweenAlpha(this CanvasGroup group, float to, float seconds) =>
        NodeTweens.RunnerOf(group.Node).To(() => group.Alpha, a => group.Alpha = a, to, seconds).SetTarget(group);

    /// <summary>Fades a picture's or text's colour alpha.</summary>
    public static PropertyTween<float> TweenAlpha(this Graphic graphic, float to, float seconds) =>
        NodeTweens.RunnerOf(graphic.Node).To(() => graphic.Alpha, a => graphic.Alpha = a, to, seconds).SetTarget(graphic);

    /// <summary>
    /// Fades the node: its canvas group when it has one, else its graphic. A node with neither has
    /// nothing to fade, which is a mistake in the screen's layout, so it throws.
    /// </summary>
    public static PropertyTween<float> TweenAlpha(this Node node, float to, float seconds)
    {
        if (node.GetComponent<CanvasGroup>() is { } group) return group.TweenAlpha(to, seconds);
        if (node.GetComponent<Graphic>() is { } graphic) return graphic.TweenAlpha(to, seconds);
        throw new InvalidOperationException($"\"{node.Path}\" has neither a canvas group nor a graphic to fade.");
    }

    /// <summary>Tweens a picture's or text's colour.</summary>
    public static PropertyTween<Color> TweenColor(this Graphic graphic, Color to, float seconds) =>
        NodeTweens.RunnerOf(graphic.Node).To(() => graphic.Color, c => graphic.Color = c, to, seconds, ColorInterpolator.Instance).SetTarget(graphic);

    /// <summary>Tweens a filled image's fill amount (progress bars, radial timers).</summary>
    public static PropertyTween<float> TweenFill(this Image image, float to, float seconds) =>
        NodeTweens.RunnerOf(image.Node).To(() => image.FillAmount, f => image.FillAmount = f, to, seconds).SetTarget(image);
}
