namespace Velmora.Engine.Time;

/// <summary>A pending one-shot action; cancel it with <see cref="Cancel"/>.</summary>
public sealed class DelayedAction
{
    private Action? action;

    internal DelayedAction(double dueAt, long scheduledInPass, Action action)
    {
        DueAt = dueAt;
        ScheduledInPass = scheduledInPass;
        this.action = action;
    }

    /// <summary>The time, on its clock, at which the action runs.</summary>
    public double DueAt { get; }

    /// <summary>True until the action has run or has been cancelled.</summary>
    public bool IsPending => action is not null;

    internal long ScheduledInPass { get; }

    /// <summary>Keeps the action from running. Harmless when it has already run.</summary>
    public void Cancel() => action = null;

    internal Action? Take()
    {
        var taken = action;
        action = null;
        return taken;
    }
}
