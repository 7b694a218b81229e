using System.Numerics;

namespace Velmora.Engine.Tweening;

/// <summary>
/// Shakes a two-dimensional property around its value at the start: <c>vibrato</c> jolts per
/// second, each in a direction turned up to <c>randomness</c> degrees from the opposite of the
/// last, growing weaker towards the end when fading out; it ends exactly where it started.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector2> getter;
    private readonly Action<Vector2> setter;
    private readonly Vector2 strength;
    private readonly Vector2[] points;
    private Vector2 origin;

    internal ShakeTween(Func<Vector2> getter, Action<Vector2> setter, float duration, Vector2 strength,
        int vibrato, float randomness, bool fadeOut, Random random)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (!float.IsFinite(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A shake lasts a finite, non-negative number of seconds.");
        this.getter = getter;
        this.setter = setter;
        this.strength = strength;
        Duration = duration;
        Ease = Ease.Linear;
        points = Jolts(duration, strength, Math.Max(1, vibrato), Math.Clamp(randomness, 0, 180), fadeOut, random);
    }

    /// <summary>The largest offset on each axis.</summary>
    public Vector2 Strength => strength;

    private protected override void OnStarting() => origin = getter();

    private protected override void Render(float fraction)
    {
        // Points are spread evenly over the shake: 0 and the last are the origin itself.
        var position = Math.Clamp(fraction, 0, 1) * (points.Length - 1);
        var index = Math.Min((int)position, points.Length - 2);
        var offset = Vector2.Lerp(points[index], points[index + 1], position - index);
        setter(origin + offset);
    }

    private static Vector2[] Jolts(float duration, Vector2 strength, int vibrato, float randomness, bool fadeOut, Random random)
    {
        var count = Math.Max(2, (int)MathF.Ceiling(vibrato * duration));
        var points = new Vector2[count + 1];
        var angle = random.NextSingle() * 360f;
        for (var i = 1; i < count; i++)
        {
            var weight = fadeOut ? 1 - (float)i / count : 1;
            var radians = angle * MathF.PI / 180;
            points[i] = new Vector2(MathF.Cos(radians) * strength.X, MathF.Sin(radians) * strength.Y) * weight;
            angle += 180 + (random.NextSingle() * 2 - 1) * randomness;
        }
        points[count] = Vector2.Zero;
        return points;
    }
}
