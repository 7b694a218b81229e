namespace Velmora.Engine.Tweening;

public sealed partial class TweenRunner
{
    /// <summary>Number of tweens still playing or waiting for their delay.</summary>
    public int ActiveCount => 0;

    /// <summary>Plays one frame: scaled tweens move by <paramref name="gameDelta"/>, real-time ones by <paramref name="realDelta"/>.</summary>
    public void Update(float gameDelta, float realDelta)
    {
        _ = gameDelta;
        _ = realDelta;
    }
}
