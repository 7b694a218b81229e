using System.Numerics;

namespace Velmora.Engine.Tweening;

public sealed partial class TweenRunner
{
    /// <summary>
    /// Shakes a two-dimensional property for <paramref name="duration"/> seconds and leaves it where
    /// it was. <paramref name="random"/> makes a shake repeatable (tests); by default each differs.
    /// </summary>
    public ShakeTween Shake(Func<Vector2> getter, Action<Vector2> setter, float duration, Vector2 strength,
        int vibrato = 10, float randomness = 90, bool fadeOut = true, Random? random = null) =>
        Add(new ShakeTween(getter, setter, duration, strength, vibrato, randomness, fadeOut, random ?? Random.Shared));
}
