using Velmora.Engine.Services;

namespace Velmora.Engine.Tweening;

public sealed partial class TweenRunner
{
    private readonly List<Tween> tweens = [];

    /// <summary>
    /// Where exceptions thrown by tween callbacks go. With a log the failing tween is killed and the
    /// others play on; without one the exception reaches the caller of <see cref="Update(float, float)"/>.
    /// </summary>
    public ILog? Log { get; set; }

    /// <summary>Number of tweens still playing, paused or waiting for their delay.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in tweens)
                if (IsPlayable(tween)) count++;
            return count;
        }
    }

    /// <summary>Starts playing <paramref name="tween"/> on the next frame; the creating methods call this for you.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Runner is not null) throw new InvalidOperationException("This tween is already playing.");
        tween.Runner = this;
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Plays one frame: scaled tweens move by <paramref name="gameDelta"/>, real-time ones by <paramref name="realDelta"/>.</summary>
    public void Update(float gameDelta, float realDelta)
    {
        // Tweens created by callbacks during this frame start on the next one.
        var count = tweens.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var tween = tweens[i];
                if (!IsPlayable(tween) || tween.IsPaused) continue;
                var seconds = (double)(tween.UsesRealTime ? realDelta : gameDelta) * tween.TimeScale;
                if (Log is null)
                {
                    tween.Advance(seconds);
                    continue;
                }
                try { tween.Advance(seconds); }
                catch (Exception e)
                {
                    Log.Exception(e);
                    tween.Kill();
                }
            }
        }
        finally
        {
            tweens.RemoveAll(static t => !IsPlayable(t));
        }
    }

    private static bool IsPlayable(Tween tween) => tween.IsActive && !tween.IsNested;
}
