namespace Velmora.Engine.Tweening;

/// <summary>
/// Tweens one property from its value when the tween starts (after its delay) to an end value.
/// The start is read then rather than at creation, so a tween appended to a sequence continues
/// from wherever the tweens before it left the property.
/// </summary>
public sealed class PropertyTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly ITweenInterpolator<T> interpolator;
    private T endValue;
    private T startValue = default!;
    private T? fromValue;
    private bool hasFrom;
    private bool isRelative;

    internal PropertyTween(Func<T> getter, Action<T> setter, T endValue, float duration, ITweenInterpolator<T> interpolator)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(interpolator);
        if (!float.IsFinite(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts a finite, non-negative number of seconds.");
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.interpolator = interpolator;
        Duration = duration;
        Ease = Ease.OutQuad;
    }

    /// <summary>The value the tween started from (valid once it has started).</summary>
    public T StartValue => startValue;

    /// <summary>The value the tween ends at (relative ends are resolved when it starts).</summary>
    public T EndValue => endValue;

    /// <summary>
    /// Plays the other way round: from <paramref name="from"/> to the property's value at the start.
    /// The property jumps to <paramref name="from"/> when the tween starts.
    /// </summary>
    public PropertyTween<T> From(T from)
    {
        EnsureNotStarted();
        fromValue = from;
        hasFrom = true;
        return this;
    }

    /// <summary>Reads the end value as an offset from the start value.</summary>
    public PropertyTween<T> SetRelative(bool relative = true)
    {
        EnsureNotStarted();
        isRelative = relative;
        return this;
    }

    private protected override void OnStarting()
    {
        var current = getter();
        if (hasFrom)
        {
            startValue = isRelative ? interpolator.Add(current, fromValue!) : fromValue!;
            endValue = current;
        }
        else
        {
            startValue = current;
            if (isRelative) endValue = interpolator.Add(current, endValue);
        }
    }

    private protected override void Render(float fraction) => setter(interpolator.Lerp(startValue, endValue, fraction));

    private void EnsureNotStarted()
    {
        if (HasStarted) throw new InvalidOperationException("A tween's values are fixed once it has started.");
    }
}
