namespace Velmora.Engine.Time;

/// <summary>
/// One-shot delayed actions on one time line (game or real). An action runs on the first frame
/// whose time reaches its due time, never synchronously inside <see cref="Schedule"/>: a zero
/// delay means "on the next frame". Actions scheduled while others run wait for the next frame,
/// so a callback that re-schedules itself cannot hang the frame.
/// </summary>
public sealed class DelayedActions
{
    private readonly Func<double> now;
    private readonly PriorityQueue<DelayedAction, (double DueAt, long Order)> queue = new();
    private long order;
    private long pass;

    internal DelayedActions(Func<double> now) => this.now = now;

    /// <summary>Number of actions not yet run or cancelled (cancelled ones leave lazily).</summary>
    public int Count => queue.Count;

    /// <summary>Schedules <paramref name="action"/> to run <paramref name="delaySeconds"/> from now.</summary>
    public DelayedAction Schedule(double delaySeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (double.IsNaN(delaySeconds))
            throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "A delay must be a number.");
        var due = now() + Math.Max(0, delaySeconds);
        var delayed = new DelayedAction(due, pass, action);
        queue.Enqueue(delayed, (due, order++));
        return delayed;
    }

    /// <summary>Cancels every pending action.</summary>
    public void CancelAll()
    {
        while (queue.TryDequeue(out var delayed, out _)) delayed.Cancel();
    }

    internal void RunDue(Services.ILog? log)
    {
        var current = now();
        var thisPass = ++pass;
        while (queue.TryPeek(out var next, out var key) && key.DueAt <= current)
        {
            // Scheduled by an action of this very pass: it belongs to the next frame.
            if (next.ScheduledInPass == thisPass) break;
            queue.Dequeue();
            var action = next.Take();
            if (action is null) continue;
            if (log is null)
            {
                action();
                continue;
            }
            try { action(); }
            catch (Exception e) { log.Exception(e); }
        }
    }
}
