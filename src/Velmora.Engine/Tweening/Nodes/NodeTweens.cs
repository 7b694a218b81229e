using System.Numerics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Tweening.Nodes;

/// <summary>
/// Moves, scales, rotations and sizes of nodes, played by the runner of the node's stage; the node
/// is the tween's target, so <see cref="KillTweens"/> or <c>Kill(node)</c> stops them.
/// </summary>
public static class NodeTweens
{
    /// <summary>Moves the anchored position.</summary>
    public static PropertyTween<Vector2> TweenMove(this Node node, Vector2 to, float seconds) =>
        RunnerOf(node).To(() => node.AnchoredPosition, p => node.AnchoredPosition = p, to, seconds).SetTarget(node);

    /// <summary>Moves the anchored position along x only.</summary>
    public static PropertyTween<float> TweenMoveX(this Node node, float to, float seconds) =>
        RunnerOf(node).To(() => node.AnchoredPosition.X, x => node.AnchoredPosition = node.AnchoredPosition with { X = x }, to, seconds).SetTarget(node);

    /// <summary>Moves the anchored position along y only (the slides of screens).</summary>
    public static PropertyTween<float> TweenMoveY(this Node node, float to, float seconds) =>
        RunnerOf(node).To(() => node.AnchoredPosition.Y, y => node.AnchoredPosition = node.AnchoredPosition with { Y = y }, to, seconds).SetTarget(node);

    /// <summary>
    /// Moves the anchored position from where it is through <paramref name="points"/> (anchored
    /// positions too), along a smooth curve through them unless <paramref name="type"/> says otherwise.
    /// </summary>
    public static PathTween TweenPath(this Node node, IReadOnlyList<Vector2> points, float seconds, PathType type = PathType.CatmullRom) =>
        RunnerOf(node).Path(() => node.AnchoredPosition, p => node.AnchoredPosition = p, points, seconds, type).SetTarget(node);

    /// <summary>
    /// Moves the node's pivot through <paramref name="points"/> given in world space (layout units
    /// of the canvas): the way a gem flies from one panel into another whatever their anchors.
    /// </summary>
    public static PathTween TweenWorldPath(this Node node, IReadOnlyList<Vector2> points, float seconds, PathType type = PathType.CatmullRom) =>
        RunnerOf(node).Path(() => node.WorldPosition, p => node.WorldPosition = p, points, seconds, type).SetTarget(node);

    /// <summary>Scales on all axes to <paramref name="to"/>.</summary>
    public static PropertyTween<Vector3> TweenScale(this Node node, float to, float seconds) =>
        node.TweenScale(new Vector3(to), seconds);

    /// <summary>Scales to <paramref name="to"/>.</summary>
    public static PropertyTween<Vector3> TweenScale(this Node node, Vector3 to, float seconds) =>
        RunnerOf(node).To(() => node.LocalScale, s => node.LocalScale = s, to, seconds).SetTarget(node);

    /// <summary>Scales along x only.</summary>
    public static PropertyTween<float> TweenScaleX(this Node node, float to, float seconds) =>
        RunnerOf(node).To(() => node.LocalScale.X, x => node.LocalScale = node.LocalScale with { X = x }, to, seconds).SetTarget(node);

    /// <summary>Scales along y only (a panel growing vertically).</summary>
    public static PropertyTween<float> TweenScaleY(this Node node, float to, float seconds) =>
        RunnerOf(node).To(() => node.LocalScale.Y, y => node.LocalScale = node.LocalScale with { Y = y }, to, seconds).SetTarget(node);

    /// <summary>
    /// Turns about the view axis to <paramref name="degrees"/>. Angles are not wrapped, so 0 → 360
    /// is a full turn; with <c>SetRelative()</c> the angle is added to the current one.
    /// </summary>
    public static PropertyTween<float> TweenRotation(this Node node, float degrees, float seconds) =>
        RunnerOf(node).To(() => node.Rotation, r => node.Rotation = r, degrees, seconds).SetTarget(node);

    /// <summary>Turns about all three axes (cards and buttons flip about x and y) to the given angles.</summary>
    public static PropertyTween<Vector3> TweenRotation(this Node node, Vector3 degrees, float seconds) =>
        RunnerOf(node).To(() => node.LocalRotation, r => node.LocalRotation = r, degrees, seconds).SetTarget(node);

    /// <summary>Tweens the size delta (the size for unstretched anchors).</summary>
    public static PropertyTween<Vector2> TweenSize(this Node node, Vector2 to, float seconds) =>
        RunnerOf(node).To(() => node.SizeDelta, s => node.SizeDelta = s, to, seconds).SetTarget(node);

    /// <summary>Shakes the anchored position and puts it back.</summary>
    public static ShakeTween TweenShake(this Node node, float seconds, Vector2 strength, int vibrato = 10, float randomness = 90,
        bool fadeOut = true, Random? random = null) =>
        RunnerOf(node).Shake(() => node.AnchoredPosition, p => node.AnchoredPosition = p, seconds, strength, vibrato, randomness, fadeOut, random)
            .SetTarget(node);

    /// <summary>Kills the tweens of the node and of its components; returns how many.</summary>
    public static int KillTweens(this Node node, bool complete = false)
    {
        var tweens = node.Stage?.Tweens;
        if (tweens is null) return 0;
        var killed = tweens.Kill(node, complete);
        foreach (var component in node.GetComponents<Component>())
            killed += tweens.Kill(component, complete);
        return killed;
    }

    internal static TweenRunner RunnerOf(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.Stage?.Tweens
            ?? throw new InvalidOperationException($"\"{node.Path}\" is not on a stage; tweens play on the stage's runner, so attach the node first.");
    }
}
