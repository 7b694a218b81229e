namespace Velmora.Engine.Tweening;

/// <summary>
/// Something that plays over time: a property tween, a sequence, a shake or a delayed call.
/// Tweens start on the runner's next frame; configure them fluently right after creating them
/// (<c>SetEase</c>, <c>SetDelay</c>, <c>SetLoops</c>, <c>OnComplete</c>, …). A finished or killed
/// tween leaves the runner and cannot be played again.
/// </summary>
public abstract partial class Tween
{
    // Positions are doubles so that an endless loop keeps its precision through a long session.
    private double elapsed;
    private int completedCycles;

    internal TweenRunner? Runner;
    internal Sequence? Parent;

    /// <summary>The object the tween animates, for killing by target; may be null.</summary>
    public object? Target { get; internal set; }

    /// <summary>An optional id, for killing a group of tweens at once.</summary>
    public object? Id { get; internal set; }

    /// <summary>Seconds of one cycle, without the delay.</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds waited before the first cycle.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of cycles; -1 loops endlessly.</summary>
    public int Loops { get; internal set; } = 1;

    /// <summary>How a looping tween turns at the end of a cycle.</summary>
    public LoopType LoopType { get; internal set; }

    /// <summary>The easing curve of each cycle.</summary>
    public Ease Ease { get; internal set; }

    internal float Overshoot = EaseCurves.DefaultOvershoot;
    internal float Period;
    internal Func<float, float>? CustomEase;

    /// <summary>How many times faster than written this tween plays (root tweens only).</summary>
    public float TimeScale { get; internal set; } = 1;

    /// <summary>True when the tween moves with real time and ignores the game's time scale.</summary>
    public bool UsesRealTime { get; internal set; }

    internal Action? StartHandler, UpdateHandler, StepCompleteHandler, CompleteHandler, KillHandler;

    /// <summary>True once the delay has passed and the first value has been applied.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True once the last cycle has ended.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the tween has been killed (it will not play or call back again).</summary>
    public bool IsKilled { get; private set; }

    /// <summary>True while paused by <see cref="Pause"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True while the tween still has something to play.</summary>
    public bool IsActive => !IsKilled && !IsComplete;

    /// <summary>True when the tween lives inside a sequence, which then plays it.</summary>
    public bool IsNested => Parent is not null;

    /// <summary>Seconds played so far, the delay included.</summary>
    public float Elapsed => (float)elapsed;

    internal double Position => elapsed;

    /// <summary>Cycles finished so far.</summary>
    public int CompletedLoops => completedCycles;

    /// <summary>Length of the whole tween with its delay and all its cycles; infinite when endless.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>Stops the tween where it is until <see cref="Play"/>.</summary>
    public void Pause() => IsPaused = true;

    /// <summary>Resumes a paused tween.</summary>
    public void Play() => IsPaused = false;

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to its end, applying
    /// the final values and firing the callbacks on the way, as if it had played out.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete) Complete();
        if (IsKilled) return;
        IsKilled = true;
        KillHandler?.Invoke();
    }

    /// <summary>
    /// Jumps to the end: the final values are applied and the remaining callbacks fire in order.
    /// An endless tween ends its current cycle.
    /// </summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (Loops < 0)
        {
            Loops = completedCycles + 1;
            LoopType = LoopType.Restart;
        }
        GoTo(TotalDuration);
    }

    /// <summary>Captures the start values once the delay is over.</summary>
    private protected abstract void OnStarting();

    /// <summary>Shows the tween at eased fraction <paramref name="fraction"/> of one forward cycle.</summary>
    private protected abstract void Render(float fraction);

    /// <summary>Prepares a restarting loop's next cycle (a sequence rewinds its timeline).</summary>
    private protected virtual void OnCycleRestart() { }

    /// <summary>Shows the start state without firing anything.</summary>
    private protected virtual void OnRewind() => Render(EaseAt(0));

    internal void Advance(double seconds) => GoTo(elapsed + seconds);

    /// <summary>
    /// Moves the play head to <paramref name="to"/> seconds (delay included), forward or back,
    /// firing start, step-complete, update and complete callbacks in the order they happen.
    /// </summary>
    internal void GoTo(double to)
    {
        if (IsKilled) return;
        var total = Loops < 0 ? double.PositiveInfinity : (double)Delay + (double)Duration * Loops;
        to = Math.Clamp(to, 0, total);
        var backward = to < elapsed;
        elapsed = to;
        if (!HasStarted)
        {
            if (to < Delay) return;
            HasStarted = true;
            if (Loops < 0 && Duration <= 0) Loops = 1;
            OnStarting();
            StartHandler?.Invoke();
            if (IsKilled) return;
        }

        var (cycle, fraction) = Locate(Math.Max(0, to - Delay));
        if (backward)
        {
            IsComplete = false;
            completedCycles = cycle;
        }
        while (completedCycles < cycle)
        {
            RenderCycle(completedCycles, 1);
            if (IsKilled) return;
            completedCycles++;
            StepCompleteHandler?.Invoke();
            if (IsKilled) return;
            if (LoopType == LoopType.Restart) OnCycleRestart();
        }
        RenderCycle(cycle, fraction);
        if (IsKilled) return;
        UpdateHandler?.Invoke();
        if (IsKilled) return;

        if (to >= total && !IsComplete)
        {
            completedCycles = Loops;
            IsComplete = true;
            StepCompleteHandler?.Invoke();
            if (IsKilled) return;
            CompleteHandler?.Invoke();
        }
    }

    /// <summary>Rewinds to the very start without callbacks, as a restarting sequence needs.</summary>
    internal void RewindSilently()
    {
        if (!HasStarted) return;
        OnRewind();
        elapsed = 0;
        completedCycles = 0;
        IsComplete = false;
    }

    private (int Cycle, float Fraction) Locate(double local)
    {
        if (Duration <= 0) return (Math.Max(0, Loops - 1), 1);
        var cycle = (int)Math.Min(int.MaxValue - 1, Math.Floor(local / Duration));
        var fraction = (float)((local - (double)cycle * Duration) / Duration);
        if (Loops >= 0 && cycle >= Loops) return (Loops - 1, 1);
        return (cycle, fraction);
    }

    private void RenderCycle(int cycle, float fraction)
    {
        var backward = LoopType == LoopType.Yoyo && cycle % 2 == 1;
        Render(EaseAt(backward ? 1 - fraction : fraction));
    }

    private protected float EaseAt(float fraction) =>
        CustomEase is not null ? CustomEase(fraction) : EaseCurves.Evaluate(Ease, fraction, Overshoot, Period);

    internal void Adopt(Sequence parent)
    {
        if (Parent is not null) throw new InvalidOperationException("This tween already belongs to a sequence.");
        if (HasStarted || !IsActive) throw new InvalidOperationException("Only a tween that has not started yet can join a sequence.");
        if (Loops < 0) throw new InvalidOperationException("An endless tween cannot be part of a sequence: the sequence would never end.");
        Parent = parent;
    }

    internal void EnsureNotNested(string what)
    {
        if (Parent is not null) throw new InvalidOperationException($"{what} is set on the sequence, not on a tween inside it.");
    }
}
