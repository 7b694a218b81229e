namespace Velmora.Engine.Tweening;

public sealed partial class TweenRunner
{
    /// <summary>
    /// Kills every tween whose target or id is <paramref name="targetOrId"/>, those inside
    /// sequences included (the sequence plays on without them). With <paramref name="complete"/>
    /// each first jumps to its end. Returns how many were killed.
    /// </summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var killed = 0;
        // A completing callback may start new tweens; those are not part of this kill.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
            killed += KillMatching(tweens[i], targetOrId, complete);
        return killed;
    }

    /// <summary>Kills every tween of this runner; with <paramref name="complete"/> each first jumps to its end.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (!IsPlayable(tween)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>True while some tween with this target or id is still to play.</summary>
    public bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        foreach (var tween in tweens)
            if (IsPlayable(tween) && Matches(tween, targetOrId)) return true;
        return false;
    }

    private static int KillMatching(Tween tween, object targetOrId, bool complete)
    {
        if (!tween.IsActive) return 0;
        if (Matches(tween, targetOrId))
        {
            tween.Kill(complete);
            return 1;
        }
        var killed = 0;
        if (tween is Sequence sequence)
            foreach (var child in sequence.Tweens)
                killed += KillMatching(child, targetOrId, complete);
        return killed;
    }

    private static bool Matches(Tween tween, object targetOrId) =>
        Equals(tween.Target, targetOrId) || Equals(tween.Id, targetOrId);
}
