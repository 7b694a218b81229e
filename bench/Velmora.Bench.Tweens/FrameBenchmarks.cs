using BenchmarkDotNet.Attributes;
using Velmora.Engine.Time;
using Velmora.Engine.Tweening;

namespace Velmora.Bench.Tweens;

/// <summary>
/// The per-frame cost of a busy screen: many endless tweens and sequences playing at once. The
/// frame path is meant to allocate nothing; the memory column shows whether it does.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private readonly float[] values = new float[2000];
    private TweenRunner tweens = null!;

    [Params(100, 1000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        tweens = new TweenRunner(new GameClock());
        for (var i = 0; i < Count; i++)
        {
            var index = i;
            if (i % 2 == 0)
            {
                tweens.To(() => values[index], v => values[index] = v, 1f, 0.5f + i % 7 * 0.1f)
                    .SetEase((Ease)(i % 31)).SetLoops(-1, LoopType.Yoyo);
            }
            else
            {
                tweens.Sequence()
                    .Append(tweens.To(() => values[index], v => values[index] = v, 1f, 0.3f))
                    .Join(tweens.To(() => values[index], v => values[index] = v, 0f, 0.2f).SetDelay(0.1f))
                    .AppendInterval(0.2f)
                    .AppendCallback(static () => { })
                    .SetLoops(-1);
            }
        }
        tweens.Update(0, 0);
    }

    [Benchmark(Description = "one 60 Hz frame")]
    public void Frame() => tweens.Update(1f / 60, 1f / 60);
}
