/*
 * Measures the cost of creating tweens and playing them out on one runner that both benchmarks
 * share. Each call plays past the end of what it started, so finished tweens do not pile up
 * between calls.
 */
using BenchmarkDotNet.Attributes;
using Velmora.Engine.Time;
using Velmora.Engine.Tweening;

namespace Velmora.Bench.Tweens;

/// <summary>What starting a fade and a small sequence costs, played to the end.</summary>
[MemoryDiagnoser]
public class CreationBenchmarks
{
    private readonly TweenRunner tweens = new(new GameClock());
    private float alpha;

    [Benchmark(Description = "fade: create, play 20 frames")]
    public float Fade()
    {
        // The target flips with the current alpha, so repeated calls keep moving it; 20 frames
        // last 0.33 s, past the 0.3 s fade.
        tweens.To(() => alpha, a => alpha = a, alpha > 0.5f ? 0f : 1f, 0.3f).SetEase(Ease.OutQuad);
        for (var i = 0; i < 20; i++) tweens.Update(1f / 60, 1f / 60);
        return alpha;
    }

    [Benchmark(Description = "sequence of three: create, play 40 frames")]
    public float Sequence()
    {
        tweens.Sequence()
            .Append(tweens.To(() => alpha, a => alpha = a, 1f, 0.2f))
            .Join(tweens.To(() => alpha, a => alpha = a, 0.5f, 0.1f).SetDelay(0.1f))
            .AppendCallback(static () => { })
            .Append(tweens.To(() => alpha, a => alpha = a, 0f, 0.3f));
        for (var i = 0; i < 40; i++) tweens.Update(1f / 60, 1f / 60);
        return alpha;
    }
}
