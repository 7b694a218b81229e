using Velmora.Engine.Services.Audio;

namespace Velmora.Engine.Tweening;

/// <summary>Volume fades for audio channels; music cross-fades are two of them side by side.</summary>
public static class AudioTweens
{
    /// <summary>Fades the channel's volume to <paramref name="volume"/> over <paramref name="seconds"/>, linearly; the channel is the target.</summary>
    public static PropertyTween<float> TweenVolume(this TweenRunner tweens, IAudioChannel channel, float volume, float seconds)
    {
        ArgumentNullException.ThrowIfNull(channel);
        return tweens.To(() => channel.Volume, v => channel.Volume = v, volume, seconds).SetEase(Ease.Linear).SetTarget(channel);
    }

    /// <summary>
    /// Fades <paramref name="from"/> out (it keeps running silently) while <paramref name="to"/>
    /// starts <paramref name="track"/> at volume 0 and fades in; any fade still running on either
    /// channel is stopped first, so quick switches never leave two fades fighting.
    /// </summary>
    public static Sequence CrossFade(this TweenRunner tweens, IAudioChannel from, IAudioChannel to, AudioClip track, float seconds)
    {
        ArgumentNullException.ThrowIfNull(track);
        tweens.Kill(from);
        tweens.Kill(to);
        to.Clip = track;
        to.Volume = 0;
        to.Play();
        return tweens.Sequence()
            .Append(tweens.TweenVolume(from, 0, seconds))
            .Join(tweens.TweenVolume(to, 1, seconds));
    }
}
