namespace Velmora.Engine.Services.Audio;

/// <summary>What a recording device heard: the channel, what happened, and the clip if any.</summary>
public sealed record AudioEvent(string Channel, AudioEventKind Kind, string? Clip = null)
{
    /// <inheritdoc />
    public override string ToString() => Clip is null ? $"{Channel}: {Kind}" : $"{Channel}: {Kind} {Clip}";
}

/// <summary>The things a channel can be told to do.</summary>
public enum AudioEventKind
{
    /// <summary>The channel's clip started from the beginning.</summary>
    Play,
    /// <summary>A one-shot started (only recorded when it would be heard: not while muted).</summary>
    OneShot,
    /// <summary>The clip paused.</summary>
    Pause,
    /// <summary>A paused clip continued.</summary>
    Resume,
    /// <summary>The clip stopped.</summary>
    Stop,
    /// <summary>The channel was muted.</summary>
    Muted,
    /// <summary>The channel was unmuted.</summary>
    Unmuted,
}
