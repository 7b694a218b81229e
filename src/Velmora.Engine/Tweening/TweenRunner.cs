using Velmora.Engine.Time;

namespace Velmora.Engine.Tweening;

/// <summary>
/// Plays every running tween of one game. The host advances the <see cref="GameClock"/> and then
/// calls <see cref="Update()"/> once per frame; scaled tweens move by the frame's game time,
/// real-time tweens by its real time.
/// </summary>
public sealed partial class TweenRunner
{
    /// <summary>Creates a runner that reads its frame times from <paramref name="clock"/>.</summary>
    public TweenRunner(GameClock clock) => Clock = clock;

    /// <summary>The clock whose frame deltas drive the tweens.</summary>
    public GameClock Clock { get; }

    /// <summary>Plays one frame with the clock's last game and real deltas.</summary>
    public void Update() => Update(Clock.GameDelta, Clock.RealDelta);
}
