using System.Reflection;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Settings;

/// <summary>
/// What reduced motion changes in the animations that move a lot: their waits and moves are shortened
/// by the settings' factor. Only timings change; what they show and where they end stays the same.
/// </summary>
public static class Motion
{
    /// <summary>True when the current session's player asked for reduced motion.</summary>
    public static bool Reduced => ClientSession.Active?.Settings.ReducedMotion == true;

    /// <summary>
    /// Appends to <paramref name="sequence"/> the arrival of <paramref name="node"/> at <paramref name="y"/>: a
    /// slide over <paramref name="seconds"/>, or with reduced motion a fade-in where it ends, over the same time.
    /// </summary>
    public static Sequence Arrive(Sequence sequence, Node node, float y, float seconds, Ease ease)
    {
        var group = node.GetOrAddComponent<CanvasGroup>();
        if (!Reduced)
        {
            // a fade cut short by an earlier question must not leave the panel see-through
            return sequence.AppendCallback(() => group.Alpha = 1).Append(node.TweenMoveY(y, seconds).SetEase(ease));
        }
        return sequence
            .AppendCallback(() =>
            {
                group.Alpha = 0;
                node.AnchoredPosition = node.AnchoredPosition with { Y = y };
            })
            .Append(group.TweenAlpha(1, seconds).SetEase(ease));
    }

    /// <summary>
    /// Sets each named float field of <paramref name="animator"/> to its own first value times the
    /// current factor; the session keeps those first values, so switching back restores them.
    /// </summary>
    public static void Pace(object animator, params string[] fields)
    {
        if (ClientSession.Active is not { } session) return;
        var factor = session.Settings.MotionFactor;
        var bases = session.motionBases.GetOrCreateValue(animator);
        var type = animator.GetType();
        foreach (var name in fields)
        {
            var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new MissingFieldException(type.Name, name);
            if (!bases.TryGetValue(name, out var first)) bases[name] = first = (float)field.GetValue(animator)!;
            field.SetValue(animator, first * factor);
        }
    }
}
