using System.Numerics;

namespace Velmora.Engine.Tweening;

public sealed partial class TweenRunner
{
    /// <summary>Tweens a float property to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public PropertyTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, Interpolators.Float);

    /// <summary>Tweens a two-dimensional property.</summary>
    public PropertyTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        To(getter, setter, endValue, duration, Interpolators.Vector2);

    /// <summary>Tweens a three-dimensional property.</summary>
    public PropertyTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        To(getter, setter, endValue, duration, Interpolators.Vector3);

    /// <summary>Tweens a four-dimensional property.</summary>
    public PropertyTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        To(getter, setter, endValue, duration, Interpolators.Vector4);

    /// <summary>Tweens a property of any type that <paramref name="interpolator"/> can blend.</summary>
    public PropertyTween<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, ITweenInterpolator<T> interpolator) =>
        Add(new PropertyTween<T>(getter, setter, endValue, duration, interpolator));

    /// <summary>
    /// Runs a number from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/>
    /// seconds and hands each value to <paramref name="onValue"/>; a countdown label, say.
    /// </summary>
    public PropertyTween<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var value = from;
        return To(() => value, v => { value = v; onValue(v); }, to, duration);
    }

    /// <summary>
    /// Moves a two-dimensional property from its value at the start through <paramref name="points"/>
    /// over <paramref name="duration"/> seconds, along the path <paramref name="type"/> makes of them.
    /// </summary>
    public PathTween Path(Func<Vector2> getter, Action<Vector2> setter, IReadOnlyList<Vector2> points, float duration,
        PathType type = PathType.CatmullRom) =>
        Add(new PathTween(getter, setter, points, duration, type));

    /// <summary>An empty sequence, ready for <c>Append</c>, <c>Join</c>, <c>Insert</c> and the rest.</summary>
    public Sequence Sequence() => Add(new Sequence());

    /// <summary>
    /// Runs <paramref name="action"/> once, <paramref name="seconds"/> of game time from now (zero: on
    /// the next frame, never at once). Kill the returned tween to cancel it.
    /// </summary>
    public Sequence DelayedCall(float seconds, Action action) =>
        Sequence().AppendInterval(seconds).AppendCallback(action);
}
