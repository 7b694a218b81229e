using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Widgets;

/// <summary>
/// Named animations of a layout, started by trigger name ("Show", "Pulse"): each name maps to a
/// function that builds a tween timeline on the stage's runner. A new trigger kills the timeline
/// of the one before, so two animations never fight over the same nodes.
/// </summary>
public sealed class LayoutAnimator : Component
{
    private readonly Dictionary<string, Func<TweenRunner, Tween>> animations = new(StringComparer.Ordinal);
    private Tween? playing;

    /// <summary>The trigger last started, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>True while the last triggered timeline plays.</summary>
    public bool IsPlaying => playing is { IsActive: true };

    /// <summary>Defines (or replaces) the animation for a trigger name.</summary>
    public LayoutAnimator Define(string trigger, Func<TweenRunner, Tween> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        animations[trigger] = build ?? throw new ArgumentNullException(nameof(build));
        return this;
    }

    /// <summary>True when an animation is defined for the name.</summary>
    public bool Has(string trigger) => animations.ContainsKey(trigger);

    /// <summary>Starts the animation of <paramref name="trigger"/>; an unknown name is logged and ignored.</summary>
    public Tween? SetTrigger(string trigger)
    {
        if (!animations.TryGetValue(trigger, out var build))
        {
            Stage.Log.Warning($"LayoutAnimator: no animation \"{trigger}\" on {Node.Path}");
            return null;
        }
        playing?.Kill();
        Current = trigger;
        playing = build(Stage.Tweens);
        return playing;
    }

    /// <summary>Stops the playing animation where it is.</summary>
    public void Stop()
    {
        playing?.Kill();
        playing = null;
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Stop();
}
