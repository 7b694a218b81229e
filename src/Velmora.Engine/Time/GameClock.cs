namespace Velmora.Engine.Time;

/// <summary>
/// The engine's one clock. The host hands it the real seconds of each frame through
/// <see cref="Advance"/>; game time runs at <see cref="TimeScale"/> times real time, so the debug
/// speed switches shrink every animation and every wait at once, while per-second refreshes read
/// the unscaled real time. Nothing here reads the wall clock, so tests drive it by hand.
/// </summary>
public sealed class GameClock
{
    private double timeScale = 1;

    /// <summary>Creates a clock at time zero.</summary>
    public GameClock(double timeScale = 1)
    {
        TimeScale = timeScale;
        Game = new DelayedActions(() => GameTime);
        Real = new DelayedActions(() => RealTime);
    }

    /// <summary>
    /// How many game seconds pass per real second: 1 normally, 5 or 15 with the speed switches.
    /// Zero pauses game time; negative, infinite or NaN values are refused.
    /// </summary>
    public double TimeScale
    {
        get => timeScale;
        set
        {
            if (!double.IsFinite(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite, non-negative number.");
            timeScale = value;
        }
    }

    /// <summary>Scaled game seconds since the clock started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Unscaled real seconds since the clock started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled game seconds of the last frame.</summary>
    public float GameDelta { get; private set; }

    /// <summary>Unscaled real seconds of the last frame.</summary>
    public float RealDelta { get; private set; }

    /// <summary>Number of frames advanced so far.</summary>
    public long Frame { get; private set; }

    /// <summary>
    /// Where exceptions thrown by delayed actions go. With a log the failing action is logged and
    /// the others still run; without one the exception reaches the caller of <see cref="Advance"/>.
    /// </summary>
    public Services.ILog? Log { get; set; }

    /// <summary>One-shot actions due after a span of scaled game time.</summary>
    public DelayedActions Game { get; }

    /// <summary>One-shot actions due after a span of unscaled real time.</summary>
    public DelayedActions Real { get; }

    /// <summary>
    /// Moves time on by one frame of <paramref name="realSeconds"/> and runs the delayed actions
    /// that fell due, earliest first.
    /// </summary>
    public void Advance(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(realSeconds), realSeconds, "A frame lasts a finite, non-negative number of seconds.");
        var gameSeconds = realSeconds * timeScale;
        RealDelta = (float)realSeconds;
        GameDelta = (float)gameSeconds;
        RealTime += realSeconds;
        GameTime += gameSeconds;
        Frame++;
        Game.RunDue(Log);
        Real.RunDue(Log);
    }

    /// <summary>Runs <paramref name="action"/> once, <paramref name="gameSeconds"/> of game time from now.</summary>
    public DelayedAction After(double gameSeconds, Action action) => Game.Schedule(gameSeconds, action);

    /// <summary>Runs <paramref name="action"/> once, <paramref name="realSeconds"/> of real time from now.</summary>
    public DelayedAction AfterReal(double realSeconds, Action action) => Real.Schedule(realSeconds, action);
}
