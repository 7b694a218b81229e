using Velmora.Client.Platform;

namespace Velmora.Client.Battle;

/// <summary>
/// The device's time corrected to the backend's. Countdowns and turn times are differences against the
/// backend's timestamps, so they are taken on this clock, never on the device's own.
/// </summary>
public sealed class Clock
{
    /// <summary>The session's clock, made on first use.</summary>
    public static Clock ServerClock
    {
        get => ClientSession.Current.serverClock ??= new Clock();
        internal set => ClientSession.Current.serverClock = value;
    }

    public long offsetInMilliseconds;

    /// <summary>Raised a minute after each set, with the corrected time.</summary>
    public event Action<DateTime>? minutePassedSignal;

    private ITimer? minuteTimer;

    private static TimeProvider Device => ClientPlatform.IsInstalled ? ClientPlatform.Current.Clock : TimeProvider.System;

    /// <summary>The device's current time on the backend's date scale (one o'clock epoch).</summary>
    private static DateTime DeviceNow() => BackendTime.Epoch.AddMilliseconds(Device.GetUtcNow().ToUnixTimeMilliseconds());

    public DateTime getCurrentTime() => DeviceNow().AddMilliseconds(offsetInMilliseconds);

    /// <summary>No more minute signals (the session is thrown away).</summary>
    internal void Stop()
    {
        minuteTimer?.Dispose();
        minuteTimer = null;
    }

    public void InitializeWithCurrentTime(DateTime timeOnClock)
    {
        offsetInMilliseconds = (long)(timeOnClock - DeviceNow()).TotalMilliseconds;
        minuteTimer?.Dispose();
        // the timer fires on a worker thread: the queue is taken now, while this clock's session is the current one
        var queue = ClientPlatform.IsInstalled ? ClientPlatform.Current.MainThread : null;
        minuteTimer = Device.CreateTimer(_ => Post(queue, () => minutePassedSignal?.Invoke(getCurrentTime())), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
    }

    private static void Post(Velmora.Engine.Services.MainThreadQueue? queue, Action action)
    {
        if (queue is not null) queue.Post(action);
        else action();
    }
}
