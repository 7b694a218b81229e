using System.Numerics;

namespace Velmora.Engine.Tweening;

/// <summary>
/// Moves a two-dimensional property along a path that starts where the property is when the
/// tween starts (after its delay) and runs through the given points: straight, a smooth curve
/// through them, or Bézier pieces. The ease shapes the speed along the path's length.
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Func<Vector2> getter;
    private readonly Action<Vector2> setter;
    private readonly Vector2[] points;
    private bool isRelative;

    internal PathTween(Func<Vector2> getter, Action<Vector2> setter, IReadOnlyList<Vector2> points, float duration, PathType type)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(points);
        if (!float.IsFinite(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts a finite, non-negative number of seconds.");
        // Checks the points now, so a wrong count fails where the path is written, not frames later.
        _ = PathCurve.Through(Vector2.Zero, points, type);
        this.getter = getter;
        this.setter = setter;
        this.points = points.ToArray();
        PathType = type;
        Duration = duration;
        Ease = Ease.OutQuad;
    }

    /// <summary>How the points are read.</summary>
    public PathType PathType { get; }

    /// <summary>The path as it is played (known once the tween has started).</summary>
    public PathCurve? Curve { get; private set; }

    /// <summary>Reads the points as offsets from the start.</summary>
    public PathTween SetRelative(bool relative = true)
    {
        if (HasStarted) throw new InvalidOperationException("A tween's values are fixed once it has started.");
        isRelative = relative;
        return this;
    }

    private protected override void OnStarting()
    {
        var from = getter();
        var through = isRelative ? points.Select(p => from + p).ToArray() : points;
        Curve = PathCurve.Through(from, through, PathType);
    }

    private protected override void Render(float fraction) => setter(Curve!.PointAt(fraction));
}
