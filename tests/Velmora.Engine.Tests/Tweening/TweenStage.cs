using Velmora.Engine.Time;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

/// <summary>A clock and a runner advanced together, the way a host drives them each frame.</summary>
internal sealed class TweenStage
{
    public GameClock Clock { get; } = new();
    public TweenRunner Tweens { get; }
    public List<string> Events { get; } = [];

    public TweenStage() => Tweens = new TweenRunner(Clock);

    public void Frame(double realSeconds)
    {
        Clock.Advance(realSeconds);
        Tweens.Update();
    }

    /// <summary>Plays <paramref name="seconds"/> in frames of <paramref name="step"/>.</summary>
    public void Play(double seconds, double step = 1.0 / 60)
    {
        var frames = (int)Math.Round(seconds / step);
        for (var i = 0; i < frames; i++) Frame(step);
    }

    public Action Log(string name) => () => Events.Add($"{name}@{Clock.GameTime:0.00}");
}
