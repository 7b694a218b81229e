using System.Reflection;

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
