using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;

namespace Velmora.Client.Ui;

/// <summary>
/// A one-shot wait in game time, the clock every screen waits with: the speed switches shrink
/// it like every animation. It never runs its action synchronously (a zero wait runs at the next
/// animation update) and can be cancelled with <see cref="Kill"/>.
/// </summary>
public sealed class Timer
{
    private readonly Sequence sequence;

    /// <summary>Runs <paramref name="finishAction"/> once, <paramref name="time"/> seconds of game time from now, on the session's stage.</summary>
    public Timer(float time, Action? finishAction) : this(UIManager.instance.Stage, time, finishAction) { }

    /// <summary>Runs <paramref name="finishAction"/> once, <paramref name="time"/> seconds of game time from now, on <paramref name="stage"/>.</summary>
    public Timer(Stage stage, float time, Action? finishAction)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var wait = float.IsFinite(time) ? Math.Max(0, time) : 0;
        sequence = stage.Tweens.DelayedCall(wait, () => finishAction?.Invoke());
    }

    /// <summary>True until the action has run or the timer was killed.</summary>
    public bool IsPending => sequence.IsActive;

    /// <summary>Cancels the pending action; harmless once it has run.</summary>
    public void Kill() => sequence.Kill();
}
