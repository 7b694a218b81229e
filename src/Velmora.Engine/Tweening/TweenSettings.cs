namespace Velmora.Engine.Tweening;

/// <summary>
/// The fluent settings of every tween; each returns the tween itself, so
/// <c>runner.To(...).SetEase(Ease.OutQuad).SetDelay(0.2f).OnComplete(...)</c> reads as one line.
/// Callbacks add up: a second <c>OnComplete</c> runs after the first.
/// </summary>
public static class TweenSettings
{
    /// <summary>Sets the easing curve.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>Sets the easing curve with the back curves' overshoot (or the elastic amplitude) and the elastic period.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot, float period = 0) where T : Tween
    {
        tween.SetEase(ease);
        tween.Overshoot = overshoot;
        tween.Period = period;
        return tween;
    }

    /// <summary>Uses a custom curve from time fraction (0 to 1) to way fraction.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.CustomEase = curve;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first cycle (the start values are read after the wait).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        EnsureShapeable(tween, "The delay");
        if (!float.IsFinite(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite, non-negative number of seconds.");
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (-1: endlessly), restarting or going back and forth.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        EnsureShapeable(tween, "The loop count");
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are a positive count, or -1 for endless.");
        tween.Loops = loops;
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Names the animated object, so that <see cref="TweenRunner.Kill(object, bool)"/> can find the tween.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Gives the tween an id, so that a group of tweens can be killed together.</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Plays the tween <paramref name="scale"/> times faster than written (on top of the game's time scale).</summary>
    public static T SetTimeScale<T>(this T tween, float scale) where T : Tween
    {
        if (!float.IsFinite(scale) || scale < 0)
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "A tween's time scale is a finite, non-negative number.");
        tween.TimeScale = scale;
        return tween;
    }

    /// <summary>Moves the tween with real time, ignoring the game's speed switches.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.UsesRealTime = realTime;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> when the delay is over and the tween starts moving.</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.StartHandler += action;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> after every frame that moved the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.UpdateHandler += action;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> at the end of every cycle.</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.StepCompleteHandler += action;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> once the last cycle has ended (not when killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.CompleteHandler += action;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> when the tween is killed.</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.KillHandler += action;
        return tween;
    }

    private static void EnsureShapeable(Tween tween, string what)
    {
        if (tween.IsNested) throw new InvalidOperationException($"{what} of a tween is fixed once it is part of a sequence; set it before appending.");
        if (tween.HasStarted || !tween.IsActive) throw new InvalidOperationException($"{what} of a tween is fixed once it has started.");
    }
}
