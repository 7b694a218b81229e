namespace Velmora.Engine.Tweening;

/// <summary>
/// How values of one type blend, so that any property can be tweened. Implementations are
/// stateless singletons; the built-in ones are in <see cref="Interpolators"/>.
/// </summary>
public interface ITweenInterpolator<T>
{
    /// <summary>The value at <paramref name="t"/> between <paramref name="from"/> and <paramref name="to"/>; t may leave 0..1 when an ease overshoots.</summary>
    T Lerp(T from, T to, float t);

    /// <summary>The sum of two values, for tweens whose end is relative to their start.</summary>
    T Add(T a, T b);
}
